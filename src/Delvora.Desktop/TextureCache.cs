using Delvora.Platform;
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

    public unsafe Texture2D Get(Texture texture)
    {
        int slot = texture.BackendSlot;
        if (slot >= 0 && slot < used && ReferenceEquals(owners[slot], texture))
        {
            lastUsed[slot] = frame;
            if (versions[slot] != texture.Version)
            {
                fixed (byte* p = texture.Rgba)
                    Raylib.UpdateTexture(uploaded[slot], p);
                versions[slot] = texture.Version;
            }
            return uploaded[slot];
        }
        return Upload(texture);
    }

    unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.Rgba)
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
        for (int slot = 0; slot < used; slot++)
            if (owners[slot] is { } t)
                Release(slot, t);
        free.Clear();
        used = 0;
    }
}
