namespace Delvora.Platform.Input;

/// <summary>What the player last pressed with.</summary>
public enum InputDevice
{
    None,
    Keyboard,
    Gamepad,
    Mouse,
    Touch,
}
