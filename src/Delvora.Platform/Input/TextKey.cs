namespace Delvora.Platform.Input;

/// <summary>The editing keys a focused text input understands.</summary>
public enum TextKey
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Left,
    Right,
    Home,
    End,
}
