namespace Delvora.Platform.Input;

/// <summary>
/// Where a control's held state comes from. A control is held while any source holds it, so
/// releasing the keyboard key does not release a control the gamepad or a script still holds.
/// </summary>
public enum InputSource
{
    Keyboard = 0,
    Gamepad = 1,
    Script = 2,
    Other = 3,
}
