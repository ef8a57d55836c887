using Delvora.Platform.Drawing;

namespace Delvora.Desktop;

/// <summary>
/// A bitmap font ready to draw: its glyphs packed into one texture, with each glyph's inked
/// columns and advance as the font measures them. Characters without a glyph draw as '?'.
/// </summary>
sealed class GlyphSet
{
    public readonly record struct Glyph(Sprite Sprite, int InkLeft, int InkWidth, int Advance);

    readonly Dictionary<char, Glyph> glyphs = new();
    readonly Glyph? missing;

    public GlyphSet(SpriteSheetFont font)
    {
        Font = font;
        var atlas = new SpriteAtlas(font.Sheet);
        for (int i = 0; i < font.Sheet.Frames.Count; i++)
        {
            var frame = font.Sheet.Frames[i];
            char? c = frame.Name switch
            {
                "space" => ' ',
                "hash" => '#',
                { Length: 1 } n => n[0],
                _ => null,
            };
            if (c == null)
                continue;
            var (left, width) = Ink(frame.Image);
            glyphs[c.Value] = new Glyph(atlas.Sprites[i], left, width, font.Advance(c.Value));
        }
        missing = glyphs.TryGetValue('?', out var q) ? q : null;
        Texture = atlas.Texture;
    }

    public SpriteSheetFont Font { get; }
    public Texture Texture { get; }
    public int GlyphHeight => Font.GlyphHeight;
    public int LineGap => Font.LineGap;

    public bool TryGet(char c, out Glyph glyph)
    {
        if (glyphs.TryGetValue(c, out glyph))
            return true;
        if (missing is { } m)
        {
            glyph = m;
            return true;
        }
        return false;
    }

    /// <summary>Advance of a character in font pixels.</summary>
    public int Advance(char c) => c == ' ' ? Font.Advance(' ') : TryGet(c, out var g) ? g.Advance : 0;

    static (int left, int width) Ink(PixelImage img)
    {
        int left = -1, right = -1;
        for (int x = 0; x < img.Width; x++)
            for (int y = 0; y < img.Height; y++)
                if ((img[x, y] & 0xFF) != 0)
                {
                    if (left < 0)
                        left = x;
                    right = x;
                    break;
                }
        return left < 0 ? (0, 0) : (left, right - left + 1);
    }
}
