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
        _ => input.Replace("Gamepad", ""),
    };
}
