namespace Delvora.Platform.Drawing;

/// <summary>
/// A picture as straight (not premultiplied) RGBA bytes, four per pixel, rows from the top.
/// Sprite frames, sheets and tool output all share this one layout.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for a {width} x {height} image", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels: R, G, B, A for each pixel, left to right, top row first.</summary>
    public byte[] Rgba { get; }

    /// <summary>A pixel as 0xRRGGBBAA; (x, y) from the top-left corner.</summary>
    public uint this[int x, int y]
    {
        get
        {
            int i = Index(x, y);
            return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
        }
        set
        {
            int i = Index(x, y);
            Rgba[i] = (byte)(value >> 24);
            Rgba[i + 1] = (byte)(value >> 16);
            Rgba[i + 2] = (byte)(value >> 8);
            Rgba[i + 3] = (byte)value;
        }
    }

    public void Fill(uint rgba)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                this[x, y] = rgba;
    }

    public void FillRect(int x0, int y0, int w, int h, uint rgba)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                this[x, y] = rgba;
    }

    /// <summary>Draws <paramref name="source"/> with its top-left at (x, y), scaled up by a whole factor, alpha over what is here; clipped at the edges.</summary>
    public void Draw(PixelImage source, int x, int y, int scale = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        for (int sy = 0; sy < source.Height; sy++)
            for (int sx = 0; sx < source.Width; sx++)
            {
                uint c = source[sx, sy];
                if ((c & 0xFF) == 0)
                    continue;
                for (int dy = 0; dy < scale; dy++)
                    for (int dx = 0; dx < scale; dx++)
                    {
                        int tx = x + sx * scale + dx, ty = y + sy * scale + dy;
                        if (tx >= 0 && ty >= 0 && tx < Width && ty < Height)
                            this[tx, ty] = Over(c, this[tx, ty]);
                    }
            }
    }

    /// <summary>Straight-alpha "source over destination" of two 0xRRGGBBAA colours.</summary>
    public static uint Over(uint src, uint dst)
    {
        uint sa = src & 0xFF;
        if (sa == 255)
            return src;
        uint da = dst & 0xFF;
        if (sa == 0)
            return dst;
        float a = sa / 255f, b = da / 255f * (1 - a), outA = a + b;
        uint Channel(int shift)
        {
            float s = (src >> shift) & 0xFF, d = (dst >> shift) & 0xFF;
            return (uint)Math.Clamp(MathF.Round((s * a + d * b) / outA), 0, 255);
        }
        return Channel(24) << 24 | Channel(16) << 16 | Channel(8) << 8 | (uint)MathF.Round(outA * 255);
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width} x {Height}");
        return (y * Width + x) * 4;
    }
}
