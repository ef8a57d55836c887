using Delvora.Platform.Drawing;

namespace Delvora.Desktop;

/// <summary>
/// A bitmap font ready to draw: its glyphs packed into one texture, with each glyph's inked
/// columns and advance as the font measures them. Characters without a glyph are not drawn.
/// </summary>
sealed class GlyphSet
{
    public readonly record struct Glyph(Sprite Sprite, int InkLeft, int InkWidth, int Advance);

    readonly Dictionary<char, Glyph> glyphs = new();

    public GlyphSet(SpriteSheetFont font)
    {
        Font = font;
        var atlas = new SpriteAtlas(font.Sheet);
        for (int i = 0; i < font.Sheet.Frames.Count; i++)
        {
            var frame = font.Sheet.Frames[i];
            char? c = SpriteSheetFont.CharacterOf(frame.Name);
            if (c == null)
                continue;
            var (left, width) = Ink(frame.Image);
            glyphs[c.Value] = new Glyph(atlas.Sprites[i], left, width, font.Advance(c.Value));
        }
        Texture = atlas.Texture;
    }

    public SpriteSheetFont Font { get; }
    public Texture Texture { get; }
    public int GlyphHeight => Font.GlyphHeight;
    public int LineGap => Font.LineGap;

    /// <summary>Rows of each glyph above the line box (accents of capitals).</summary>
    public int Overhang => Font.Overhang;

    public bool TryGet(char c, out Glyph glyph) => glyphs.TryGetValue(c, out glyph);

    /// <summary>Advance of a character in font pixels (0 for one the font lacks).</summary>
    public int Advance(char c) => Font.Advance(c);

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
