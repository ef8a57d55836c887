namespace Delvora.Platform.UI;

/// <summary>
/// A widget the backend draws: an <see cref="Image"/> or a <see cref="Text"/>, inside its object's
/// <see cref="RectTransform"/>. Hidden while its object is inactive or the component disabled.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rt;

    /// <summary>The colour the game sets.</summary>
    public Color color = Color.white;

    /// <summary>When true the widget catches pointers: it blocks what lies beneath and passes them to the button, slider or text input it belongs to.</summary>
    public bool raycastTarget = true;

    /// <summary>A tint a button or slider sets to show its state (white when it has none).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="stateTint"/>.</summary>
    public Color drawColor => color * stateTint;

    /// <summary>The widget's rectangle (added when missing).</summary>
    public RectTransform rectTransform => rt ??= RectTransform.Of(gameObject);

    protected override void Awake() => _ = rectTransform;
}
