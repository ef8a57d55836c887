using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>
/// A button that can be held. <see cref="onPointerDown"/> runs when the first finger (or the mouse,
/// or its bound <see cref="control"/>) presses it, <see cref="onPointerUp"/> when the last one lets
/// go, then <see cref="onClick"/> if that last one let go over the button (a control's release
/// always counts). So a "run" button stays pressed while another finger works "jump", and press /
/// unpress listeners always come in pairs.
/// </summary>
public sealed class Button : Selectable
{
    readonly List<int> pointers = new(4);
    bool controlHeld;

    public Button()
    {
        onPointerDown = new UiEvent(this);
        onPointerUp = new UiEvent(this);
        onClick = new UiEvent(this);
    }

    public UiEvent onPointerDown { get; }
    public UiEvent onPointerUp { get; }
    public UiEvent onClick { get; }

    /// <summary>
    /// A named control ("jump") whose press and release press and release this button, so the
    /// keyboard or gamepad reaches the same listeners as a finger. Only while the button is shown
    /// and interactable, and not while a text input has focus.
    /// </summary>
    public string? control;

    /// <summary>The way back of its screen or card (back, close, later, no): Escape and the gamepad's east button press it.</summary>
    public bool cancels;

    /// <summary>
    /// Binds a press / unpress pair (the hero's <c>PressButtonJump</c> / <c>UnPressButtonJump</c>)
    /// to this button and, when given, to the control that stands for it on keys and gamepads.
    /// </summary>
    public Button BindPress(Action press, Action release, string? control = null)
    {
        onPointerDown.AddListener(press);
        onPointerUp.AddListener(release);
        if (control != null)
            this.control = control;
        return this;
    }

    public override bool isPressed => pointers.Count > 0 || controlHeld;

    /// <summary>How many fingers or mouse buttons hold it now.</summary>
    public int pointerCount => pointers.Count;

    internal override bool PointerDown(int pointerId, Vector2 position)
    {
        if (pointers.Contains(pointerId))
            return true;
        bool was = isPressed;
        pointers.Add(pointerId);
        if (!was)
            onPointerDown.Invoke();
        return true;
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool inside)
    {
        if (!pointers.Remove(pointerId))
            return;
        if (!isPressed)
            Released(inside);
    }

    internal void ControlPress()
    {
        if (controlHeld)
            return;
        bool was = isPressed;
        controlHeld = true;
        if (!was)
            onPointerDown.Invoke();
    }

    internal void ControlRelease(bool click)
    {
        if (!controlHeld)
            return;
        controlHeld = false;
        if (!isPressed)
            Released(click);
    }

    internal bool IsControlHeld => controlHeld;

    internal override void CancelInput()
    {
        if (!isPressed)
            return;
        pointers.Clear();
        controlHeld = false;
        Released(click: false);
    }

    void Released(bool click)
    {
        onPointerUp.Invoke();
        if (click)
            onClick.Invoke();
    }
}
