using Raylib_cs;
using Texture = Delvora.Platform.Drawing.Texture;

namespace Delvora.Desktop;

/// <summary>
/// The GPU copies of the engine's textures, uploaded on first use and again when a texture's
/// version changes. Slots are indexed by <see cref="Texture.BackendSlot"/>, so a lookup is an
/// array read.
/// </summary>
sealed class TextureCache : IDisposable
{
    Texture2D[] uploaded = new Texture2D[64];
    int[] versions = new int[64];
    readonly List<Texture> owners = new();

    public int Count => owners.Count;

    public unsafe Texture2D Get(Texture texture)
    {
        int slot = texture.BackendSlot;
        if (slot >= 0 && slot < owners.Count && ReferenceEquals(owners[slot], texture))
        {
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
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        int slot = owners.Count;
        owners.Add(texture);
        if (slot >= uploaded.Length)
        {
            Array.Resize(ref uploaded, uploaded.Length * 2);
            Array.Resize(ref versions, versions.Length * 2);
        }
        uploaded[slot] = gpu;
        versions[slot] = texture.Version;
        texture.BackendSlot = slot;
        return gpu;
    }

    public void Dispose()
    {
        for (int i = 0; i < owners.Count; i++)
        {
            Raylib.UnloadTexture(uploaded[i]);
            owners[i].BackendSlot = -1;
        }
        owners.Clear();
    }
}
