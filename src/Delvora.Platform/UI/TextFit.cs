using Delvora.Platform.Drawing;

namespace Delvora.Platform.UI;

/// <summary>What a text does when it is wider than its rectangle.</summary>
public enum TextFit
{
    /// <summary>Drawn a whole pixel scale smaller, step by step, until it fits (cut with "..." if even the smallest does not).</summary>
    Shrink,

    /// <summary>Kept at its size and cut with "..." (player names).</summary>
    Ellipsis,

    /// <summary>Drawn as it is, past the rectangle if need be.</summary>
    None,
}

/// <summary>
/// Measures a one-line (or '\n'-broken) text in a pixel font and fits it to a width: the scale
/// (screen pixels per font pixel) and the characters to draw. Wrapped texts break at spaces
/// instead and are returned as they are.
/// </summary>
public static class TextFitter
{
    public const string Ellipsis = "...";

    public readonly record struct Fitted(string text, int scale, int width);

    /// <summary>Width in screen pixels of the widest line of <paramref name="text"/> at <paramref name="scale"/>.</summary>
    public static int Width(SpriteSheetFont font, string text, int scale) => text.Length == 0 ? 0 : font.Measure(text).Width * scale;

    public static Fitted Fit(SpriteSheetFont font, string text, int scale, float boxWidth, TextFit fit)
    {
        scale = Math.Max(1, scale);
        int width = Width(font, text, scale);
        // Half a pixel of slack: rectangles on fractional scales are not whole pixels wide.
        float room = boxWidth + 0.5f;
        if (fit == TextFit.None || width <= room)
            return new Fitted(text, scale, width);
        if (fit == TextFit.Shrink)
        {
            while (scale > 1 && width > room)
                width = Width(font, text, --scale);
            if (width <= room)
                return new Fitted(text, scale, width);
        }
        // Cut at the end, keeping as many characters as fit before the dots.
        for (int keep = text.Length - 1; keep > 0; keep--)
        {
            string cut = text[..keep].TrimEnd() + Ellipsis;
            int w = Width(font, cut, scale);
            if (w <= room)
                return new Fitted(cut, scale, w);
        }
        return new Fitted(Ellipsis, scale, Width(font, Ellipsis, scale));
    }

    /// <summary>The scale a text's line height asks for: whole font pixels, at least one.</summary>
    public static int ScaleFor(SpriteSheetFont font, float screenFontSize) =>
        Math.Max(1, (int)MathF.Round(screenFontSize / font.GlyphHeight));

    /// <summary>How the text is drawn at the last layout: its characters and scale after fitting (wrapped texts as they are).</summary>
    public static Fitted Fit(Text text)
    {
        var font = UiFont.For(text);
        if (font == null)
            return new Fitted(text.text, 1, 0);
        int scale = ScaleFor(font, text.screenFontSize);
        if (text.wrap || text.caretIndex >= 0)
            return new Fitted(text.text, scale, Width(font, text.text, scale));
        return Fit(font, text.text, scale, text.rectTransform.screenRect.width, text.fit);
    }
}
