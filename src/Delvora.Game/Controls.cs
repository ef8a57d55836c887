using Delvora.Platform.Input;

namespace Delvora.Game;

/// <summary>
/// The names of the game's play controls and their standard binding. On-screen buttons carry the
/// same names, so a key and the button it stands for call the same press and release operations.
/// The engine polls the table it is handed as its <see cref="ControlBinding"/> service
/// (<see cref="Menus.PlayerControls.Apply"/>), beside its own menu navigation.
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
