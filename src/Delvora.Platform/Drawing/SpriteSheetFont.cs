namespace Delvora.Platform.Drawing;

/// <summary>
/// A bitmap font over a sprite sheet whose frames are glyphs, named by their character ("A",
/// "!", "~"), with "space" for ' ' and "hash" for '#'. Glyphs are drawn white and tinted when
/// drawn. Each glyph advances by its inked width plus <see cref="Spacing"/>, so narrow letters
/// sit close (a proportional font); a character without a glyph draws as '?'.
/// </summary>
public sealed class SpriteSheetFont
{
    /// <summary>Pixels between two glyphs.</summary>
    public int Spacing { get; init; } = 1;

    /// <summary>Advance of a space, in pixels.</summary>
    public int SpaceWidth { get; init; } = 3;

    /// <summary>Pixels between two lines of text.</summary>
    public int LineGap { get; init; } = 2;

    readonly Dictionary<char, (SpriteSheetFrame Frame, int Left, int Width)> glyphs = new();

    public SpriteSheetFont(SpriteSheet sheet)
    {
        Sheet = sheet;
        GlyphHeight = sheet.First.Height;
        foreach (var frame in sheet.Frames)
        {
            char? c = frame.Name switch
            {
                "space" => ' ',
                "hash" => '#',
                { Length: 1 } n => n[0],
                _ => null,
            };
            if (c != null)
                glyphs[c.Value] = (frame, InkLeft(frame.Image), InkWidth(frame.Image));
        }
    }

    public SpriteSheet Sheet { get; }
    public int GlyphHeight { get; }
    public int LineHeight => GlyphHeight + LineGap;

    public bool HasGlyph(char c) => glyphs.ContainsKey(c);

    /// <summary>Advance of one character in pixels (inked width plus spacing).</summary>
    public int Advance(char c)
    {
        if (c == ' ')
            return SpaceWidth + Spacing;
        return Glyph(c) is { } g ? g.Width + Spacing : 0;
    }

    /// <summary>Width and height in pixels of a text (lines split at '\n'); trailing spacing is not counted.</summary>
    public (int Width, int Height) Measure(string text)
    {
        string[] lines = text.Split('\n');
        int width = lines.Max(l => LineWidth(l));
        return (width, lines.Length * GlyphHeight + (lines.Length - 1) * LineGap);
    }

    /// <summary>Draws the text with its top-left at (x, y) in <paramref name="colour"/> (0xRRGGBBAA), scaled by a whole factor.</summary>
    public void Draw(PixelImage target, int x, int y, string text, uint colour, int scale = 1)
    {
        int penY = y;
        foreach (string line in text.Split('\n'))
        {
            int penX = x;
            foreach (char c in line)
            {
                if (c != ' ' && Glyph(c) is { } g)
                    Blit(target, g.Frame.Image, g.Left, g.Width, penX, penY, colour, scale);
                penX += Advance(c) * scale;
            }
            penY += LineHeight * scale;
        }
    }

    int LineWidth(string line)
    {
        int w = line.Sum(Advance);
        return line.Length == 0 ? 0 : Math.Max(0, w - Spacing);
    }

    (SpriteSheetFrame Frame, int Left, int Width)? Glyph(char c) =>
        glyphs.TryGetValue(c, out var g) ? g : glyphs.TryGetValue('?', out var q) ? q : null;

    static void Blit(PixelImage target, PixelImage glyph, int left, int width, int x, int y, uint colour, int scale)
    {
        for (int gy = 0; gy < glyph.Height; gy++)
            for (int gx = 0; gx < width; gx++)
            {
                uint p = glyph[left + gx, gy];
                if ((p & 0xFF) == 0)
                    continue;
                uint tinted = Tint(p, colour);
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        int tx = x + gx * scale + sx, ty = y + gy * scale + sy;
                        if (tx >= 0 && ty >= 0 && tx < target.Width && ty < target.Height)
                            target[tx, ty] = PixelImage.Over(tinted, target[tx, ty]);
                    }
            }
    }

    /// <summary>Channel-wise product of two 0xRRGGBBAA colours.</summary>
    public static uint Tint(uint pixel, uint colour)
    {
        uint Mul(int shift) => (((pixel >> shift) & 0xFF) * ((colour >> shift) & 0xFF) + 127) / 255;
        return Mul(24) << 24 | Mul(16) << 16 | Mul(8) << 8 | Mul(0);
    }

    static int InkLeft(PixelImage img)
    {
        for (int x = 0; x < img.Width; x++)
            for (int y = 0; y < img.Height; y++)
                if ((img[x, y] & 0xFF) != 0)
                    return x;
        return 0;
    }

    static int InkWidth(PixelImage img)
    {
        int left = InkLeft(img);
        for (int x = img.Width - 1; x >= left; x--)
            for (int y = 0; y < img.Height; y++)
                if ((img[x, y] & 0xFF) != 0)
                    return x - left + 1;
        return 0;
    }
}
