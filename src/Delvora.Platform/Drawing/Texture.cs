namespace Delvora.Platform.Drawing;

/// <summary>
/// A picture the backend uploads once and draws from: straight RGBA bytes, four per pixel, top
/// row first. After changing <see cref="Rgba"/>, call <see cref="Apply"/> so the backend uploads
/// the new pixels.
/// </summary>
public sealed class Texture
{
    static int lastId;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for a {width} x {height} texture", nameof(rgba));
        Id = Interlocked.Increment(ref lastId);
        Width = width;
        Height = height;
        Rgba = rgba;
        this.name = name;
    }

    /// <summary>A texture over the pixels of an image (shared, not copied).</summary>
    public static Texture FromImage(PixelImage image, string name = "") => new(image.Width, image.Height, image.Rgba, name);

    /// <summary>Unique in the process; the backend keys its uploaded copies by it.</summary>
    public int Id { get; }
    public string name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Raised by <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's slot for its uploaded copy (-1 until it uploads); only the backend reads or writes it.</summary>
    public int BackendSlot { get; set; } = -1;

    public void Apply() => Version++;

    public override string ToString() => $"texture {name} ({Width} x {Height})";
}
