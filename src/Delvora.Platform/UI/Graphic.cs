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

    /// <summary>Multiplies the drawn opacity: 0 draws nothing, yet the widget still catches pointers where <see cref="raycastTarget"/> says so.</summary>
    public float fade = 1f;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="stateTint"/>, its opacity times <see cref="fade"/>.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * stateTint;
            return fade >= 1f ? c : c.WithAlpha(c.a * Math.Clamp(fade, 0f, 1f));
        }
    }

    /// <summary>The widget's rectangle (added when missing).</summary>
    public RectTransform rectTransform => rt ??= RectTransform.Of(gameObject);

    protected override void Awake() => _ = rectTransform;
}
