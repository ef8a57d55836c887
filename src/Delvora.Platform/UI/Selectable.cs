using System.Numerics;
using Delvora.Platform.Drawing;

namespace Delvora.Platform.UI;

/// <summary>
/// A widget the player works with (button, slider, text input). It shows its state on its
/// <see cref="targetGraphic"/> (the image on its object unless set): a tint and optionally a sprite
/// for pressed and for disabled. It takes input while its object is shown and it is
/// <see cref="interactable"/>; hiding or disabling it lets go of whatever held it.
/// </summary>
public abstract class Selectable : Component
{
    RectTransform? rt;
    Graphic? target;
    bool targetSet;

    public bool interactable = true;

    /// <summary>False for widgets the keyboard focus never visits (the play screen's touch controls, which their own keys work).</summary>
    public bool navigable = true;

    /// <summary>The choice a screen or card opens with the focus on (PLAY, a card's main button).</summary>
    public bool mainChoice;

    /// <summary>A row of a tight list: its focus ring hugs its edge instead of standing off it, so it stays off the rows beside it.</summary>
    public bool compactFocusRing;

    /// <summary>
    /// Buttons that left and right press while this widget has the focus (a carousel's or a
    /// picker's arrows), in place of moving the focus sideways.
    /// </summary>
    public Button? leftButton, rightButton;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    public SpriteSheetFrame? pressedSprite;
    public SpriteSheetFrame? disabledSprite;

    /// <summary>The graphic that shows the state; by default the <see cref="Image"/> on this object.</summary>
    public Graphic? targetGraphic
    {
        get => targetSet ? target : GetComponent<Image>();
        set
        {
            target = value;
            targetSet = true;
        }
    }

    public RectTransform rectTransform => rt ??= RectTransform.Of(gameObject);

    /// <summary>True while something presses it (a finger, the mouse, a bound control, a slider drag).</summary>
    public abstract bool isPressed { get; }

    /// <summary>Layout stamp of the last layout that found this widget shown.</summary>
    internal int seenStamp = -1;

    protected override void Awake() => _ = rectTransform;

    /// <summary>A pointer went down on the widget; true when the widget keeps it until it comes up.</summary>
    internal abstract bool PointerDown(int pointerId, Vector2 position);

    internal virtual void PointerDrag(int pointerId, Vector2 position) { }

    /// <summary>The pointer came up; <paramref name="inside"/> when over this widget (and nothing above it).</summary>
    internal virtual void PointerUp(int pointerId, Vector2 position, bool inside) { }

    /// <summary>Lets go of every pointer and control without a click (hidden, disabled, or the app lost focus).</summary>
    internal virtual void CancelInput() { }

    /// <summary>Called by the layout before the widget's children are placed.</summary>
    internal virtual void BeforeChildrenLayout() { }

    internal void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null)
            return;
        bool disabled = !interactable;
        g.stateTint = disabled ? disabledColor : isPressed ? pressedColor : normalColor;
        if (g is Image img)
            img.overrideSprite = disabled ? disabledSprite : isPressed ? pressedSprite : null;
    }
}
