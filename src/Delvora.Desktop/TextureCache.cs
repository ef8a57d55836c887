using Delvora.Platform;
using Delvora.Platform.Drawing;
using Raylib_cs;
using Texture = Delvora.Platform.Drawing.Texture;

namespace Delvora.Desktop;

/// <summary>
/// The GPU copies of the engine's textures, uploaded on first use and again when a texture's
/// version changes. Slots are indexed by <see cref="Texture.BackendSlot"/>, so a lookup is an
/// array read. A copy not drawn for <see cref="ForgetAfterFrames"/> frames is unloaded (its
/// texture uploads again if it comes back), so textures the game makes and drops do not pile up.
/// </summary>
sealed class TextureCache : IDisposable
{
    public const int ForgetAfterFrames = 600;

    Texture2D[] uploaded = new Texture2D[64];
    int[] versions = new int[64];
    int[] lastUsed = new int[64];
    Texture?[] owners = new Texture?[64];
    readonly Stack<int> free = new();
    int used;
    int frame;

    /// <summary>How many textures are on the GPU.</summary>
    public int Count => used - free.Count;

    /// <summary>Called once a frame; unloads copies that were not drawn for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames != 0)
            return;
        for (int slot = 0; slot < used; slot++)
            if (owners[slot] is { } t && frame - lastUsed[slot] > ForgetAfterFrames)
                Release(slot, t);
    }

    ColourMatrix filter = ColourMatrix.Identity;
    byte[] filtered = [];
    readonly Dictionary<Texture, Texture2D> silhouettes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The colour remap pictures are uploaded through (the screen's colour filter). A change makes
    /// every copy upload again through the new one at its next use.
    /// </summary>
    public void SetFilter(ColourMatrix value)
    {
        if (value == filter)
            return;
        filter = value;
        Array.Fill(versions, int.MinValue);
    }

    /// <summary>The texture's pixels as they are to be drawn: through the filter.</summary>
    byte[] Pixels(Texture texture)
    {
        if (filter.IsIdentity)
            return texture.Rgba;
        if (filtered.Length < texture.Rgba.Length)
            filtered = new byte[texture.Rgba.Length];
        filter.ApplyRgba(texture.Rgba, filtered);
        return filtered;
    }

    public unsafe Texture2D Get(Texture texture)
    {
        int slot = texture.BackendSlot;
        if (slot >= 0 && slot < used && ReferenceEquals(owners[slot], texture))
        {
            lastUsed[slot] = frame;
            if (versions[slot] != texture.Version)
            {
                fixed (byte* p = Pixels(texture))
                    Raylib.UpdateTexture(uploaded[slot], p);
                versions[slot] = texture.Version;
            }
            return uploaded[slot];
        }
        return Upload(texture);
    }

    /// <summary>
    /// A white copy of the texture's shape (every pixel that shows, made opaque white), to be
    /// drawn tinted as an outline. Made once per texture.
    /// </summary>
    public unsafe Texture2D Silhouette(Texture texture)
    {
        if (silhouettes.TryGetValue(texture, out var made))
            return made;
        var white = new byte[texture.Rgba.Length];
        for (int i = 3; i < white.Length; i += 4)
            if (texture.Rgba[i] > 0)
            {
                white[i - 3] = white[i - 2] = white[i - 1] = 255;
                white[i] = 255;
            }
        fixed (byte* p = white)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(made, TextureFilter.Point);
        silhouettes[texture] = made;
        return made;
    }

    unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* p = Pixels(texture))
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
            Log.Error($"{texture} could not be uploaded to the GPU");
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        // A sample a hair past a picture's edge takes the edge's colour, not the opposite side's.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        int slot = free.Count > 0 ? free.Pop() : used++;
        if (slot >= uploaded.Length)
        {
            int size = uploaded.Length * 2;
            Array.Resize(ref uploaded, size);
            Array.Resize(ref versions, size);
            Array.Resize(ref lastUsed, size);
            Array.Resize(ref owners, size);
        }
        uploaded[slot] = gpu;
        versions[slot] = texture.Version;
        lastUsed[slot] = frame;
        owners[slot] = texture;
        texture.BackendSlot = slot;
        return gpu;
    }

    void Release(int slot, Texture owner)
    {
        Raylib.UnloadTexture(uploaded[slot]);
        owner.BackendSlot = -1;
        owners[slot] = null;
        free.Push(slot);
    }

    public void Dispose()
    {
        foreach (var t in silhouettes.Values)
            Raylib.UnloadTexture(t);
        silhouettes.Clear();
        for (int slot = 0; slot < used; slot++)
            if (owners[slot] is { } t)
                Release(slot, t);
        free.Clear();
        used = 0;
    }
}
