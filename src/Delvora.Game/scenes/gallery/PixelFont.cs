using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The game's pixel font ready to be set in the world: a sprite per glyph from the font's atlas,
/// with each glyph's first inked column, and the font's own measuring. Null from <see cref="Load"/>
/// when the font sheet is missing or damaged (the loader has logged why).
/// </summary>
public sealed class PixelFont
{
    public const string Path = "Sprites/UI/font";

    readonly Dictionary<char, (Sprite Sprite, int InkLeft)> glyphs = new();

    public PixelFont(SpriteAtlas atlas)
    {
        Atlas = atlas;
        Metrics = new SpriteSheetFont(atlas.Sheet);
        for (int i = 0; i < atlas.Sheet.Frames.Count; i++)
        {
            var frame = atlas.Sheet.Frames[i];
            char? c = SpriteSheetFont.CharacterOf(frame.Name);
            if (c != null)
                glyphs[c.Value] = (atlas.Sprites[i], InkLeft(frame.Image));
        }
    }

    public static PixelFont? Load(Assets assets)
    {
        var atlas = assets.Load<SpriteAtlas>(Path);
        return atlas == null || atlas.Sheet.IsFallback ? null : new PixelFont(atlas);
    }

    public SpriteAtlas Atlas { get; }
    public SpriteSheetFont Metrics { get; }
    public int GlyphHeight => Metrics.GlyphHeight;

    /// <summary>Width in pixels of one line of text.</summary>
    public int Width(string text) => text.Length == 0 ? 0 : Metrics.Measure(text).Width;

    /// <summary>The glyph drawn for a character ('?' for one the font lacks) and its first inked column; null for a space.</summary>
    public (Sprite Sprite, int InkLeft)? Glyph(char c)
    {
        if (c == ' ')
            return null;
        if (glyphs.TryGetValue(c, out var g))
            return g;
        return glyphs.TryGetValue('?', out var q) ? q : null;
    }

    public int Advance(char c) => Metrics.Advance(Metrics.HasGlyph(c) || c == ' ' ? c : '?');

    static int InkLeft(PixelImage img)
    {
        for (int x = 0; x < img.Width; x++)
            for (int y = 0; y < img.Height; y++)
                if ((img[x, y] & 0xFF) != 0)
                    return x;
        return 0;
    }
}
