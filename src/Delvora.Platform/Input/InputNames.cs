namespace Delvora.Platform.Input;

/// <summary>
/// The backend-neutral names of keys and gamepad inputs that a <see cref="ControlBinding"/> may
/// use. Keyboard names are the letters "A"–"Z", the digits "Zero"–"Nine" and the names below;
/// a backend maps each name to its own key codes.
/// </summary>
public static class InputNames
{
    public const string Space = "Space";
    public const string Enter = "Enter";
    public const string Escape = "Escape";
    public const string Backspace = "Backspace";
    public const string Tab = "Tab";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string LeftShift = "LeftShift";
    public const string RightShift = "RightShift";
    public const string LeftControl = "LeftControl";
    public const string RightControl = "RightControl";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";

    public const string GamepadSouth = "GamepadSouth";
    public const string GamepadEast = "GamepadEast";
    public const string GamepadWest = "GamepadWest";
    public const string GamepadNorth = "GamepadNorth";
    public const string GamepadStart = "GamepadStart";
    public const string GamepadSelect = "GamepadSelect";
    public const string GamepadLeftShoulder = "GamepadLeftShoulder";
    public const string GamepadRightShoulder = "GamepadRightShoulder";
    public const string GamepadDPadLeft = "GamepadDPadLeft";
    public const string GamepadDPadRight = "GamepadDPadRight";
    public const string GamepadDPadUp = "GamepadDPadUp";
    public const string GamepadDPadDown = "GamepadDPadDown";

    /// <summary>The left stick pushed past the backend's dead zone in one direction.</summary>
    public const string GamepadLeftStickLeft = "GamepadLeftStickLeft";
    public const string GamepadLeftStickRight = "GamepadLeftStickRight";
    public const string GamepadLeftStickUp = "GamepadLeftStickUp";
    public const string GamepadLeftStickDown = "GamepadLeftStickDown";

    static readonly string[] Digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    {
        Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, LeftShift, RightShift, LeftControl, RightControl, PageUp,
        PageDown,
    };

    static readonly HashSet<string> Gamepad = new(StringComparer.Ordinal)
    {
        GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadStart, GamepadSelect, GamepadLeftShoulder,
        GamepadRightShoulder, GamepadDPadLeft, GamepadDPadRight, GamepadDPadUp, GamepadDPadDown, GamepadLeftStickLeft,
        GamepadLeftStickRight, GamepadLeftStickUp, GamepadLeftStickDown,
    };

    static InputNames()
    {
        for (char c = 'A'; c <= 'Z'; c++)
            Keys.Add(c.ToString());
        foreach (var d in Digits)
            Keys.Add(d);
    }

    public static bool IsKey(string name) => Keys.Contains(name);
    public static bool IsGamepad(string name) => Gamepad.Contains(name);

    /// <summary>Every keyboard name, for backends that build their mapping table up front.</summary>
    public static IEnumerable<string> AllKeys => Keys;

    /// <summary>Every gamepad name.</summary>
    public static IEnumerable<string> AllGamepad => Gamepad;
}
