/*
 * Translates key and gamepad names into Raylib codes and reads whether a gamepad input is held.
 * Both lookups report an unknown name by returning false, leaving an empty value in the out
 * parameter. A gamepad name becomes a value that can then be polled with a gamepad index, so
 * callers need not tell buttons from stick directions.
 */
using Delvora.Platform.Input;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>The binding table's backend-neutral key and gamepad names as Raylib codes.</summary>
static class KeyNames
{
    /// <summary>How far the left stick must be pushed before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    public static bool TryKey(string name, out KeyboardKey key)
    {
        // Covers the early return; a failed Enum.TryParse also leaves Null.
        key = KeyboardKey.Null;
        // Enum.TryParse alone would also accept digits such as "65", so the name must pass this
        // check first.
        if (!InputNames.IsKey(name))
            return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && key != KeyboardKey.Null;
    }

    /// <summary>A gamepad input: a button, or a stick direction (axis and sign).</summary>
    public readonly record struct PadInput(GamepadButton Button, GamepadAxis Axis, int Sign)
    {
        public bool IsStick => Sign != 0;

        /// <summary>
        /// Multiplying by Sign lets one comparison serve both directions: LeftX at -0.8 with Sign
        /// -1 gives 0.8, which is held; exactly 0.5 is not.
        /// </summary>
        public bool IsHeld(int gamepad) => IsStick
            ? Raylib.GetGamepadAxisMovement(gamepad, Axis) * Sign > StickDeadZone
            : Raylib.IsGamepadButtonDown(gamepad, Button);
    }

    public static bool TryPad(string name, out PadInput input)
    {
        input = name switch
        {
            InputNames.GamepadSouth => Button(GamepadButton.RightFaceDown),
            InputNames.GamepadEast => Button(GamepadButton.RightFaceRight),
            InputNames.GamepadWest => Button(GamepadButton.RightFaceLeft),
            InputNames.GamepadNorth => Button(GamepadButton.RightFaceUp),
            InputNames.GamepadStart => Button(GamepadButton.MiddleRight),
            InputNames.GamepadSelect => Button(GamepadButton.MiddleLeft),
            InputNames.GamepadLeftShoulder => Button(GamepadButton.LeftTrigger1),
            InputNames.GamepadRightShoulder => Button(GamepadButton.RightTrigger1),
            InputNames.GamepadDPadLeft => Button(GamepadButton.LeftFaceLeft),
            InputNames.GamepadDPadRight => Button(GamepadButton.LeftFaceRight),
            InputNames.GamepadDPadUp => Button(GamepadButton.LeftFaceUp),
            InputNames.GamepadDPadDown => Button(GamepadButton.LeftFaceDown),
            InputNames.GamepadLeftStickLeft => new PadInput(GamepadButton.Unknown, GamepadAxis.LeftX, -1),
            InputNames.GamepadLeftStickRight => new PadInput(GamepadButton.Unknown, GamepadAxis.LeftX, 1),
            // Raylib's y axis grows downwards.
            InputNames.GamepadLeftStickUp => new PadInput(GamepadButton.Unknown, GamepadAxis.LeftY, -1),
            InputNames.GamepadLeftStickDown => new PadInput(GamepadButton.Unknown, GamepadAxis.LeftY, 1),
            _ => default,
        };
        // Each mapped input has a real button or a nonzero Sign, so only an unmatched name equals
        // default.
        return input != default;

        // Sign 0 marks a button; IsHeld then ignores the axis.
        static PadInput Button(GamepadButton b) => new(b, GamepadAxis.LeftX, 0);
    }
}
