using Delvora.Platform.Drawing;

namespace Delvora.Platform.UI;

/// <summary>
/// A picture in a widget rectangle: a sprite frame (or, without one, a plain rectangle of
/// <see cref="Graphic.color"/>), drawn simple, nine-sliced or partly filled.
/// </summary>
public class Image : Graphic
{
    public SpriteSheetFrame? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool preserveAspect;

    float fill = 1f;

    /// <summary>For <see cref="ImageType.Filled"/>: the part shown, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A sprite a button shows instead of <see cref="sprite"/> in its pressed or disabled state.</summary>
    public SpriteSheetFrame? overrideSprite { get; internal set; }

    /// <summary>The sprite to draw (null: a plain rectangle).</summary>
    public SpriteSheetFrame? drawSprite => overrideSprite ?? sprite;

    /// <summary>
    /// The part of <see cref="RectTransform.screenRect"/> to draw after fill and aspect, and the
    /// matching part of the sprite as fractions (u0, v0 at the top-left, u1, v1).
    /// </summary>
    public (UiRect rect, float u0, float v0, float u1, float v1) GetDrawArea()
    {
        var r = rectTransform.screenRect;
        var s = drawSprite;
        if (preserveAspect && s != null && s.Width > 0 && s.Height > 0 && r.width > 0 && r.height > 0)
        {
            float k = MathF.Min(r.width / s.Width, r.height / s.Height);
            float w = s.Width * k, h = s.Height * k;
            r = new UiRect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        if (type != ImageType.Filled)
            return (r, 0, 0, 1, 1);
        if (fillMethod == FillMethod.Horizontal)
            return (r with { width = r.width * fill }, 0, 0, fill, 1);
        float fh = r.height * fill;
        return (new UiRect(r.x, r.yMax - fh, r.width, fh), 0, 1 - fill, 1, 1);
    }
}
