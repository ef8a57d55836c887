namespace Delvora.Platform.Input;

/// <summary>
/// The menus' navigation controls: fixed keys of their own (not rebindable), so the menus always
/// answer to the arrows, Enter and Escape whatever the player has done to the play controls. The
/// game's own controls and their table are the game's, handed to the engine as its
/// <see cref="ControlBinding"/> service.
/// </summary>
public static class NavigationControls
{
    public const string navUp = "navUp";
    public const string navDown = "navDown";
    public const string navLeft = "navLeft";
    public const string navRight = "navRight";
    public const string navSubmit = "navSubmit";
    public const string navCancel = "navCancel";
    public const string pagePrevious = "pagePrevious";
    public const string pageNext = "pageNext";

    /// <summary>The menu navigation table: arrows, d-pad and left stick move; Enter, Space and south press; Escape and east go back; page keys and shoulders page.</summary>
    public static ControlBinding Navigation() => new ControlBinding()
        .Bind(navUp, [InputNames.Up], [InputNames.GamepadDPadUp, InputNames.GamepadLeftStickUp])
        .Bind(navDown, [InputNames.Down], [InputNames.GamepadDPadDown, InputNames.GamepadLeftStickDown])
        .Bind(navLeft, [InputNames.Left], [InputNames.GamepadDPadLeft, InputNames.GamepadLeftStickLeft])
        .Bind(navRight, [InputNames.Right], [InputNames.GamepadDPadRight, InputNames.GamepadLeftStickRight])
        .Bind(navSubmit, [InputNames.Enter, InputNames.Space], [InputNames.GamepadSouth])
        .Bind(navCancel, [InputNames.Escape], [InputNames.GamepadEast])
        .Bind(pagePrevious, [InputNames.PageUp], [InputNames.GamepadLeftShoulder])
        .Bind(pageNext, [InputNames.PageDown], [InputNames.GamepadRightShoulder]);
}
