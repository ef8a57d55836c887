using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>
/// Places a widget inside its parent's rectangle (the canvas's, for a widget directly under it).
/// Coordinates are reference pixels with y up, as in the world: anchors (0, 0) are the parent's
/// bottom-left corner and (1, 1) its top-right. The anchors give a point (min = max) or a stretch;
/// <see cref="sizeDelta"/> is the size beyond the anchors' span; <see cref="anchoredPosition"/>
/// moves the <see cref="pivot"/> from its place between the anchors. The object's local scale (x, y)
/// scales the widget and its children about the pivot. Objects under a canvas without a
/// rectangle pass their parent's rectangle through unchanged.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The object's rectangle, added when it has none (a widget adds one as it wakes).</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() != this)
            Log.Warn($"\"{gameObject.name}\" has two rectangles; the layout uses the first (use RectTransform.Of to get it)");
    }

    /// <summary>The rectangle on screen at the last layout (top-left origin, pixels).</summary>
    public UiRect screenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel of this widget at the last layout (includes local scales).</summary>
    public Vector2 screenScale { get; internal set; } = Vector2.One;

    /// <summary>The canvas this widget was laid out on at the last layout.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>Offset of the rectangle's bottom-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the rectangle's top-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Anchors the widget to one point of the parent ((0, 1) the top-left corner, (0.5, 0) the bottom edge's middle), pivot there too.</summary>
    public RectTransform Anchor(float x, float y, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = new Vector2(x, y);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the widget over the parent, inset by the margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>
    /// The widget's rectangle on a screen of this size, computed now through its parents up to
    /// the canvas. Null when the widget is not under a canvas.
    /// </summary>
    public UiRect? GetScreenRect(int screenWidth, int screenHeight)
    {
        var frame = FrameOf(transform, screenWidth, screenHeight);
        return frame?.ToScreen(screenHeight);
    }

    internal static UiFrame? FrameOf(Transform t, int screenWidth, int screenHeight)
    {
        var c = t.gameObject.GetComponent<Canvas>();
        if (c != null && OuterCanvas(t) == null)
            return UiFrame.ForCanvas(c.ComputeScaleFactor(screenWidth, screenHeight), screenWidth, screenHeight);
        if (t.parent == null)
            return null;
        var parentFrame = FrameOf(t.parent, screenWidth, screenHeight);
        if (parentFrame == null)
            return null;
        var rt = t.gameObject.GetComponent<RectTransform>();
        return rt == null ? parentFrame : parentFrame.Value.Child(rt, t.localScale.X, t.localScale.Y);
    }

    /// <summary>The nearest canvas above <paramref name="t"/> (not on it).</summary>
    internal static Canvas? OuterCanvas(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null)
                return c;
        }
        return null;
    }
}
