using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The gallery's colours and the few drawing steps every page shares: backdrops, labels and
/// sprites at page pixels. Backdrops are no darker than the cave's darkest stone, so the
/// sprites' outlines read as they do in a cave.
/// </summary>
public static class GalleryStyle
{
    public static readonly Color Page = Hex(0x1d1724);
    public static readonly Color Block = Hex(0x2a2430);
    public static readonly Color Cell = Hex(0x3a3342);
    public static readonly Color Title = Hex(0xfff0a0);
    public static readonly Color Text = Hex(0xb4b0c4);
    public static readonly Color Playing = Hex(0xf8c83c);
    public static readonly Color Warning = Hex(0xf88a74);

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>A flat rectangle of page pixels behind everything of its layer.</summary>
    public static GradientQuad Backdrop(Engine engine, Transform parent, PagePixels page, int x, int y, int w, int h, Color colour, int order)
    {
        var go = engine.CreateObject("Backdrop", parent);
        var (centre, size) = page.Rect(x, y, w, h);
        go.transform.localPosition = centre;
        var quad = go.AddComponent<GradientQuad>();
        quad.size = size;
        quad.sortingLayerName = "Background";
        quad.sortingOrder = order;
        quad.SetColors(colour, colour, colour, colour);
        return quad;
    }

    /// <summary>A text in the pixel font with its top-left at page pixel (x, y).</summary>
    public static PixelLabel Label(Engine engine, Transform parent, PagePixels page, PixelFont? font, int x, int y, string text, Color colour)
    {
        var go = engine.CreateObject("Label", parent);
        go.transform.localPosition = page.World(x, y);
        var label = go.AddComponent<PixelLabel>();
        label.font = font;
        label.color = colour;
        label.text = text;
        return label;
    }

    /// <summary>A sprite whose frame's top-left corner is at page pixel (x, y).</summary>
    public static SpriteRenderer Picture(Engine engine, Transform parent, PagePixels page, Sprite sprite, int x, int y, string layer = "Objects")
    {
        var go = engine.CreateObject(sprite.name, parent);
        go.transform.localPosition = page.SpriteAt(sprite, x, y);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        return sr;
    }
}
