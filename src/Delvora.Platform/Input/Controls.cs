namespace Delvora.Platform.Input;

/// <summary>
/// The names of the game's controls and their standard binding. On-screen buttons carry the same
/// names, so a key and the button it stands for call the same press and release operations.
/// </summary>
public static class Controls
{
    public const string left = "left";
    public const string right = "right";
    public const string jump = "jump";
    public const string attack = "attack";
    public const string pick = "pick";
    public const string potion = "potion";
    public const string pause = "pause";
    public const string lookUp = "lookUp";
    public const string lookDown = "lookDown";

    // Menu navigation: fixed keys of their own (not rebindable), so the menus always answer to
    // the arrows, Enter and Escape whatever the player has done to the play controls.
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

    /// <summary>A fresh copy of the standard table (callers may change their copy).</summary>
    public static ControlBinding Default() => new ControlBinding()
        .Bind(left, [InputNames.Left, "A"], [InputNames.GamepadDPadLeft, InputNames.GamepadLeftStickLeft])
        .Bind(right, [InputNames.Right, "D"], [InputNames.GamepadDPadRight, InputNames.GamepadLeftStickRight])
        .Bind(jump, [InputNames.Space, "W", InputNames.Up], [InputNames.GamepadSouth])
        .Bind(attack, ["J", "X"], [InputNames.GamepadWest])
        .Bind(pick, ["K", "E"], [InputNames.GamepadNorth])
        .Bind(potion, ["Q"], [InputNames.GamepadEast])
        .Bind(pause, [InputNames.Escape, "P"], [InputNames.GamepadStart])
        // Up is taken by jump; looking has keys of its own and the d-pad (not the stick, so running
        // with the stick pushed a little up or down does not move the camera).
        .Bind(lookUp, ["I"], [InputNames.GamepadDPadUp])
        .Bind(lookDown, ["S", InputNames.Down], [InputNames.GamepadDPadDown]);
}
