namespace Delvora.Platform.UI;

/// <summary>
/// Reacts to a named control that has no on-screen button: <see cref="onPress"/> when it is
/// pressed and <see cref="onRelease"/> when it is released, while this object is active and no
/// text input has the focus. Deactivating it while the control is held runs <see cref="onRelease"/>
/// at the start of the next frame.
/// </summary>
public sealed class ControlListener : Component
{
    public ControlListener()
    {
        onPress = new UiEvent(this);
        onRelease = new UiEvent(this);
    }

    public string control = "";
    public UiEvent onPress { get; }
    public UiEvent onRelease { get; }

    public bool isHeld { get; private set; }

    internal void Press()
    {
        if (isHeld)
            return;
        isHeld = true;
        onPress.Invoke();
    }

    internal void Release(bool notify = true)
    {
        if (!isHeld)
            return;
        isHeld = false;
        if (notify)
            onRelease.Invoke();
    }

    protected override void OnEnable() => UiEventSystem.For(Engine).Register(this);

    protected override void OnDisable() => UiEventSystem.For(Engine).Unregister(this);
}
