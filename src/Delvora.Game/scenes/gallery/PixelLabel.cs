using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// A line of text in the pixel font, set in the world one glyph sprite at a time: the text's
/// top-left corner is the object's position and one font pixel is one art pixel, so labels sit
/// on the same pixel grid as the sprites they name.
/// </summary>
public sealed class PixelLabel : Component
{
    readonly List<SpriteRenderer> glyphs = new();
    string current = "";
    Color tint = Color.white;

    public PixelFont? font;
    public string sortingLayerName = "Foreground";
    public int sortingOrder;

    public string text
    {
        get => current;
        set
        {
            if (value == current)
                return;
            current = value;
            Rebuild();
        }
    }

    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            foreach (var g in glyphs)
                g.color = value;
        }
    }

    /// <summary>Width of the text in pixels.</summary>
    public int width => font?.Width(current) ?? 0;

    void Rebuild()
    {
        foreach (var g in glyphs)
            Destroy(g.gameObject);
        glyphs.Clear();
        if (font == null)
            return;
        float ppu = PaletteGrid.DefaultPixelsPerUnit;
        int pen = 0;
        foreach (char c in current)
        {
            if (font.Glyph(c) is { } g)
            {
                var go = Engine.CreateObject("Glyph", transform);
                go.transform.localPosition = new Vector3((pen - g.InkLeft) / ppu, 0, 0);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = g.Sprite;
                sr.color = tint;
                sr.sortingLayerName = sortingLayerName;
                sr.sortingOrder = sortingOrder;
                glyphs.Add(sr);
            }
            pen += font.Advance(c);
        }
    }
}
