using Delvora.Platform.Input;

namespace Delvora.Game.Menus;

/// <summary>The lines of the settings' controls list: what each control does and the keys and buttons that hold it.</summary>
public static class KeyBindingsList
{
    static readonly (string control, string action)[] Actions =
    [
        (Controls.left, "Run left"),
        (Controls.right, "Run right"),
        (Controls.jump, "Jump"),
        (Controls.attack, "Attack"),
        (Controls.pick, "Pick up"),
        (Controls.potion, "Potion"),
        (Controls.pause, "Pause"),
        (Controls.lookUp, "Look up"),
        (Controls.lookDown, "Look down"),
    ];

    /// <summary>The controls the list shows, in play order.</summary>
    public static IEnumerable<string> ControlsInOrder => Actions.Select(a => a.control);

    /// <summary>What the player reads for a control ("Jump").</summary>
    public static string ActionName(string control)
    {
        foreach (var (c, action) in Actions)
            if (c == control)
                return action;
        return control;
    }

    /// <summary>A key or gamepad input as the list shows it ("Esc", "(A)").</summary>
    public static string InputName(string input) => InputNames.IsGamepad(input) ? PadName(input) : KeyName(input);

    /// <summary>One (action, keys, gamepad) row per control of the binding table, in play order.</summary>
    public static IReadOnlyList<(string action, string keys, string gamepad)> Rows(ControlBinding binding)
    {
        var rows = new List<(string, string, string)>();
        foreach (var (control, action) in Actions)
        {
            var entry = binding.Find(control);
            if (entry == null)
                continue;
            // Two keys a row keep the list readable; the README lists every key.
            rows.Add((action, string.Join(" ", entry.Keys.Take(2).Select(KeyName)), string.Join(" ", entry.Gamepad.Select(PadName).Distinct())));
        }
        return rows;
    }

    static string KeyName(string key) => key switch
    {
        InputNames.Left => "<-",
        InputNames.Right => "->",
        InputNames.Up => "Up",
        InputNames.Down => "Down",
        InputNames.Escape => "Esc",
        InputNames.PageUp => "PgUp",
        InputNames.PageDown => "PgDn",
        InputNames.LeftShift or InputNames.RightShift => "Shift",
        InputNames.LeftControl or InputNames.RightControl => "Ctrl",
        InputNames.Backspace => "Bksp",
        _ => key,
    };

    static string PadName(string input) => input switch
    {
        InputNames.GamepadSouth => "(A)",
        InputNames.GamepadWest => "(X)",
        InputNames.GamepadNorth => "(Y)",
        InputNames.GamepadEast => "(B)",
        InputNames.GamepadStart => "Start",
        InputNames.GamepadDPadLeft or InputNames.GamepadLeftStickLeft => "Left",
        InputNames.GamepadDPadRight or InputNames.GamepadLeftStickRight => "Right",
        InputNames.GamepadDPadUp => "D-Up",
        InputNames.GamepadDPadDown => "D-Down",
        InputNames.GamepadLeftShoulder => "LB",
        InputNames.GamepadRightShoulder => "RB",
        _ => input.Replace("Gamepad", ""),
    };
}
