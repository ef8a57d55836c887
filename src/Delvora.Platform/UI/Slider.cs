using System.Numerics;

namespace Delvora.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing and dragging
/// along the slider's rectangle (one pointer at a time). It shows the value by stretching
/// <see cref="fillRect"/> from the start to the value and placing <see cref="handleRect"/> at it,
/// both through their anchors, so they are drawn as ordinary images.
/// </summary>
public sealed class Slider : Selectable
{
    float minV;
    float maxV = 1f;
    float current;
    int dragPointer;
    bool dragging;

    public Slider() => onValueChanged = new UiEvent<float>(this);

    /// <summary>Runs with the new value whenever it changes (by dragging or by setting <see cref="value"/>).</summary>
    public UiEvent<float> onValueChanged { get; }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    public float minValue
    {
        get => minV;
        set
        {
            minV = value;
            Set(current, notify: true);
        }
    }

    public float maxValue
    {
        get => maxV;
        set
        {
            maxV = value;
            Set(current, notify: true);
        }
    }

    bool whole;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, notify: true);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction of the range, 0 at <see cref="minValue"/>.</summary>
    public float normalizedValue
    {
        get => maxV == minV ? 0 : Math.Clamp((current - minV) / (maxV - minV), 0f, 1f);
        set => this.value = minV + (maxV - minV) * Math.Clamp(value, 0f, 1f);
    }

    public override bool isPressed => dragging;

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            v = minV;
        float lo = MathF.Min(minV, maxV), hi = MathF.Max(minV, maxV);
        v = Math.Clamp(v, lo, hi);
        if (whole)
            v = MathF.Round(v, MidpointRounding.ToEven);
        if (v == current)
            return;
        current = v;
        if (notify)
            onValueChanged.Invoke(v);
    }

    internal override bool PointerDown(int pointerId, Vector2 position)
    {
        if (dragging)
            return false;
        dragging = true;
        dragPointer = pointerId;
        DragTo(position);
        return true;
    }

    internal override void PointerDrag(int pointerId, Vector2 position)
    {
        if (dragging && pointerId == dragPointer)
            DragTo(position);
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool inside)
    {
        if (!dragging || pointerId != dragPointer)
            return;
        DragTo(position);
        dragging = false;
    }

    internal override void CancelInput() => dragging = false;

    void DragTo(Vector2 position)
    {
        var r = rectTransform.screenRect;
        float t = direction == SliderDirection.LeftToRight
            ? (r.width > 0 ? (position.X - r.x) / r.width : 0)
            : (r.height > 0 ? (r.yMax - position.Y) / r.height : 0);
        normalizedValue = t;
    }

    internal override void BeforeChildrenLayout()
    {
        float n = normalizedValue;
        bool horizontal = direction == SliderDirection.LeftToRight;
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = horizontal ? new Vector2(n, 1) : new Vector2(1, n);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = horizontal ? new Vector2(n, 0) : new Vector2(0, n);
            handleRect.anchorMax = horizontal ? new Vector2(n, 1) : new Vector2(1, n);
        }
    }
}
