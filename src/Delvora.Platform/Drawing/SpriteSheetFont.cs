namespace Delvora.Platform.Drawing;

/// <summary>
/// A bitmap font over a sprite sheet whose frames are glyphs, named by their character ("A",
/// "!", "é"), with "space" for ' ', "hash" for '#', "nbsp" for the no-break space and "shy" for
/// the soft hyphen. Glyphs are drawn white and tinted when drawn. Each glyph advances by its
/// inked width plus <see cref="Spacing"/>, so narrow letters sit close (a proportional font).
/// The frames' pivot marks the top of the line box: rows above it (<see cref="Overhang"/>) hold
/// the accents of capitals and are drawn above the line, as a real font's are. A character
/// without a glyph is not drawn at all (never as a stand-in mark): <see cref="CanDraw(char)"/>
/// tells callers that take typed text which characters to refuse.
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
            if (CharacterOf(frame.Name) is { } c)
                glyphs[c] = (frame, InkLeft(frame.Image), InkWidth(frame.Image));
        }
        // The pivot (pixels from the bottom) is the top of the line box; a frame without one inside it is all line box.
        float pivot = sheet.First.PivotY;
        GlyphHeight = pivot > 0 && pivot < sheet.First.Height ? (int)MathF.Round(pivot) : sheet.First.Height;
        Overhang = sheet.First.Height - GlyphHeight;
    }

    /// <summary>The character a glyph frame stands for, or null for a frame that is not a glyph.</summary>
    public static char? CharacterOf(string frameName) => frameName switch
    {
        "space" => ' ',
        "hash" => '#',
        "nbsp" => '\u00A0',
        "shy" => '\u00AD',
        { Length: 1 } n => n[0],
        _ => null,
    };

    public SpriteSheet Sheet { get; }

    /// <summary>Height of the line box in pixels: the rows from the top of a capital to the bottom of a descender.</summary>
    public int GlyphHeight { get; }

    /// <summary>Rows of each frame above the line box (accents on capitals), drawn above the text's top.</summary>
    public int Overhang { get; }

    public int LineHeight => GlyphHeight + LineGap;

    public bool HasGlyph(char c) => glyphs.ContainsKey(c);

    /// <summary>True when the font draws <paramref name="c"/> (a space or line break counts).</summary>
    public bool CanDraw(char c) => c == ' ' || c == '\n' || glyphs.ContainsKey(c);

    /// <summary>The first character of <paramref name="text"/> the font cannot draw, or null when it draws them all.</summary>
    public char? FirstMissing(string text)
    {
        foreach (char c in text)
            if (!CanDraw(c))
                return c;
        return null;
    }

    /// <summary>Advance of one character in pixels (inked width plus spacing); 0 for one the font lacks.</summary>
    public int Advance(char c)
    {
        if (c == ' ')
            return SpaceWidth + Spacing;
        if (c == '\u00A0')
            return SpaceWidth + Spacing;
        return Glyph(c) is { } g ? g.Width + Spacing : 0;
    }

    /// <summary>Width and height in pixels of a text (lines split at '\n'); trailing spacing is not counted.</summary>
    public (int Width, int Height) Measure(string text)
    {
        // The interface measures its texts every frame, so the lines are read in place.
        int width = 0, lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            int end = rest.IndexOf('\n');
            width = Math.Max(width, LineWidth(end < 0 ? rest : rest[..end]));
            lines++;
            if (end < 0)
                break;
            rest = rest[(end + 1)..];
        }
        return (width, lines * GlyphHeight + (lines - 1) * LineGap);
    }

    /// <summary>Draws the text with its top-left at (x, y) in <paramref name="colour"/> (0xRRGGBBAA), scaled by a whole factor.</summary>
    public void Draw(PixelImage target, int x, int y, string text, uint colour, int scale = 1)
    {
        int penY = y - Overhang * scale;
        var rest = text.AsSpan();
        while (true)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            int penX = x;
            foreach (char c in line)
            {
                if (c != ' ' && Glyph(c) is { } g)
                    Blit(target, g.Frame.Image, g.Left, g.Width, penX, penY, colour, scale);
                penX += Advance(c) * scale;
            }
            penY += LineHeight * scale;
            if (end < 0)
                break;
            rest = rest[(end + 1)..];
        }
    }

    int LineWidth(ReadOnlySpan<char> line)
    {
        int w = 0;
        foreach (char c in line)
            w += Advance(c);
        return line.Length == 0 ? 0 : Math.Max(0, w - Spacing);
    }

    (SpriteSheetFrame Frame, int Left, int Width)? Glyph(char c) => glyphs.TryGetValue(c, out var g) ? g : null;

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
