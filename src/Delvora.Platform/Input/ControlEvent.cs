namespace Delvora.Platform.Input;

/// <summary>
/// A named control was pressed (<see cref="Pressed"/>) or released; a <see cref="Canceled"/>
/// release comes from the window losing focus and never clicks a button.
/// </summary>
public readonly record struct ControlEvent(string Control, bool Pressed, bool Canceled = false);
