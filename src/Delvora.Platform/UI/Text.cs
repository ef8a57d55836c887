using System.Numerics;
using Delvora.Platform.Drawing;

namespace Delvora.Platform.UI;

/// <summary>
/// A line or block of text in a widget rectangle. Sizes are reference pixels, scaled with the
/// canvas. It does not catch pointers unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";

    public Text() => raycastTarget = false;

    public string text
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>Line height in reference pixels.</summary>
    public float fontSize = 8f;

    /// <summary>A bitmap font; null means the backend's standard font.</summary>
    public SpriteSheetFont? font;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;

    /// <summary>What an unwrapped text wider than its rectangle does: shrink a whole pixel scale at a time (the default), or cut with "...".</summary>
    public TextFit fit = TextFit.Shrink;

    /// <summary>Draws the glyphs again around themselves in <see cref="outlineColor"/>, one reference pixel out.</summary>
    public bool outline;
    public Color outlineColor = Color.black;

    /// <summary>Draws the glyphs again behind themselves, moved by <see cref="shadowOffset"/> (reference pixels, y up).</summary>
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    public Vector2 shadowOffset = new(1, -1);

    /// <summary>
    /// Where to draw a caret: the number of characters before it, or −1 for none. A focused
    /// <see cref="TextInput"/> sets it on its text while the caret blinks on.
    /// </summary>
    public int caretIndex { get; internal set; } = -1;

    /// <summary>Line height in screen pixels at the last layout.</summary>
    public float screenFontSize => fontSize * rectTransform.screenScale.Y;
}
