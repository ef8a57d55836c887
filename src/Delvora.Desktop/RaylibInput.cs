using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Input;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Feeds the engine's <see cref="InputState"/> from the window at the start of every frame: the
/// mouse's left button and every further finger as pointers in window pixels, each control of
/// the binding table held by its keys (keyboard source) or its gamepad inputs (gamepad source),
/// typed characters and editing keys. The table is the engine's <see cref="ControlBinding"/>
/// service, else the standard one.
/// </summary>
sealed class RaylibInput : IFrameTicker
{
    /// <summary>Gamepads polled (Raylib numbers them from 0).</summary>
    public const int MaxGamepads = 4;

    /// <summary>Finger ids are moved up by this so they never meet the mouse's or a script's.</summary>
    public const int TouchIdBase = 1000;

    static readonly (KeyboardKey Key, TextKey Text)[] EditingKeys =
    [
        (KeyboardKey.Backspace, TextKey.Backspace), (KeyboardKey.Delete, TextKey.Delete), (KeyboardKey.Enter, TextKey.Enter),
        (KeyboardKey.KpEnter, TextKey.Enter), (KeyboardKey.Escape, TextKey.Escape), (KeyboardKey.Left, TextKey.Left),
        (KeyboardKey.Right, TextKey.Right), (KeyboardKey.Home, TextKey.Home), (KeyboardKey.End, TextKey.End),
    ];

    readonly Engine engine;
    readonly bool debug;
    readonly List<Bound> bound = new();
    readonly HashSet<int> fingersDown = new();
    readonly HashSet<int> fingersSeen = new();
    readonly List<int> fingersUp = new();
    readonly (string Name, KeyboardKey Key)[] allKeys = AllKeys();
    readonly (string Name, GamepadButton Button)[] allPadButtons = AllPadButtons();
    // Keys that went down since the last frame, from Raylib's queue: a tap whose release came in
    // the same poll is in neither IsKeyDown nor IsKeyPressed, yet it was a press.
    readonly Dictionary<KeyboardKey, int> tapped = new();
    ControlBinding? table;
    bool mouseDown;
    Vector2? lastMouse;
    int pointerFrames;
    const int SettleFrames = 10;

    public RaylibInput(Engine engine, bool debug)
    {
        this.engine = engine;
        this.debug = debug;
    }

    public InputState State
    {
        get
        {
            var s = engine.GetService<InputState>();
            if (s == null)
            {
                s = new InputState();
                engine.SetService(s);
            }
            return s;
        }
    }

    public void Tick()
    {
        var input = State;
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Pointers(input);
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            tapped[(KeyboardKey)k] = tapped.GetValueOrDefault((KeyboardKey)k) + 1;
        Controls(input);
        Presses(input);
        Text(input);
    }

    /// <summary>Lets go of everything the devices hold (the window lost focus and will not see the releases).</summary>
    public void ReleaseAll()
    {
        var input = State;
        if (mouseDown)
            input.PointerUp(InputState.MouseId, Raylib.GetMousePosition());
        mouseDown = false;
        foreach (int id in fingersDown)
            input.PointerUp(id, Vector2.Zero);
        fingersDown.Clear();
        foreach (var b in bound)
        {
            input.SetControl(b.Control, false, InputSource.Keyboard);
            input.SetControl(b.Control, false, InputSource.Gamepad);
        }
    }

    void Pointers(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (lastMouse is { } was && was != mouse)
            input.MouseMoved();
        // Raylib reports (0, 0) until the window's first pointer event: the first frames only learn where the pointer is.
        if (++pointerFrames > SettleFrames)
            lastMouse = mouse;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown)
            input.PointerDown(InputState.MouseId, mouse);
        else if (down)
            input.PointerMove(InputState.MouseId, mouse);
        else if (mouseDown)
            input.PointerUp(InputState.MouseId, mouse);
        if (down != mouseDown && debug)
            Log.Info($"input: mouse {(down ? "down" : "up")} at ({mouse.X:0}, {mouse.Y:0})");
        mouseDown = down;

        // The first touch point is the mouse in Raylib (it drives the mouse on touch screens);
        // further fingers come only as touch points.
        int count = Raylib.GetTouchPointCount();
        fingersSeen.Clear();
        for (int i = 1; i < count; i++)
        {
            int id = TouchIdBase + Raylib.GetTouchPointId(i);
            var at = Raylib.GetTouchPosition(i);
            fingersSeen.Add(id);
            if (fingersDown.Add(id))
                input.PointerDown(id, at);
            else
                input.PointerMove(id, at);
        }
        foreach (int id in fingersDown)
            if (!fingersSeen.Contains(id))
                fingersUp.Add(id);
        foreach (int id in fingersUp)
        {
            fingersDown.Remove(id);
            input.PointerUp(id, mouse);
        }
        fingersUp.Clear();
    }

    void Controls(InputState input)
    {
        var current = engine.GetService<ControlBinding>();
        if (table == null || (current != null && !ReferenceEquals(current, table)))
            Bind(current ?? new ControlBinding());
        int pads = 0;
        for (int g = 0; g < MaxGamepads; g++)
            if (Raylib.IsGamepadAvailable(g))
                pads |= 1 << g;
        foreach (var b in bound)
        {
            bool key = false;
            int taps = 0;
            foreach (var k in b.Keys)
            {
                key |= Raylib.IsKeyDown(k);
                taps += tapped.GetValueOrDefault(k);
            }
            // Every press since the last poll is a press, even one already let go (a tap shorter
            // than a frame) or two taps in one slow frame: each comes as a press and a release.
            for (int i = 0; i < taps; i++)
            {
                input.SetControl(b.Control, false, InputSource.Keyboard);
                input.SetControl(b.Control, true, InputSource.Keyboard);
                if (debug)
                    Log.Info($"input: \"{b.Control}\" pressed by the keyboard");
                b.KeyHeld = true;
            }
            bool pad = false;
            for (int g = 0; pads != 0 && g < MaxGamepads && !pad; g++)
                if ((pads & (1 << g)) != 0)
                    foreach (var p in b.Pad)
                        pad |= p.IsHeld(g);
            if (debug && key != b.KeyHeld)
                Log.Info($"input: \"{b.Control}\" {(key ? "pressed" : "released")} by the keyboard");
            b.KeyHeld = key;
            input.SetControl(b.Control, key, InputSource.Keyboard);
            input.SetControl(b.Control, pad, InputSource.Gamepad);
        }
    }

    void Bind(ControlBinding binding)
    {
        table = binding;
        bound.Clear();
        // The menus' navigation keys are fixed and polled beside the player's table.
        foreach (var e in binding.Entries.Concat(NavigationControls.Navigation().Entries))
        {
            var keys = new List<KeyboardKey>();
            foreach (string k in e.Keys)
                if (KeyNames.TryKey(k, out var code))
                    keys.Add(code);
                else
                    Log.Warn($"input: key \"{k}\" of \"{e.Control}\" has no key on this backend");
            var pad = new List<KeyNames.PadInput>();
            foreach (string g in e.Gamepad)
                if (KeyNames.TryPad(g, out var p))
                    pad.Add(p);
                else
                    Log.Warn($"input: gamepad input \"{g}\" of \"{e.Control}\" has no input on this backend");
            bound.Add(new Bound(e.Control, keys.ToArray(), pad.ToArray()));
        }
    }

    /// <summary>Every key and gamepad button that went down this frame, for "press a key" prompts.</summary>
    void Presses(InputState input)
    {
        foreach (var (name, key) in allKeys)
            for (int i = tapped.GetValueOrDefault(key); i > 0; i--)
                input.InputPressed(name);
        for (int g = 0; g < MaxGamepads; g++)
        {
            if (!Raylib.IsGamepadAvailable(g))
                continue;
            foreach (var (name, button) in allPadButtons)
                if (Raylib.IsGamepadButtonPressed(g, button))
                    input.InputPressed(name);
        }
    }

    static (string, KeyboardKey)[] AllKeys()
    {
        var list = new List<(string, KeyboardKey)>();
        foreach (string name in InputNames.AllKeys)
            if (KeyNames.TryKey(name, out var key))
                list.Add((name, key));
        return list.ToArray();
    }

    static (string, GamepadButton)[] AllPadButtons()
    {
        var list = new List<(string, GamepadButton)>();
        foreach (string name in InputNames.AllGamepad)
            if (KeyNames.TryPad(name, out var pad) && !pad.IsStick)
                list.Add((name, pad.Button));
        return list.ToArray();
    }

    void Text(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0xFFFF && !char.IsSurrogate((char)c))
                input.TypeCharacter((char)c);
        foreach (var (key, text) in EditingKeys)
        {
            for (int i = tapped.GetValueOrDefault(key); i > 0; i--)
                input.TypeKey(text);
            if (Raylib.IsKeyPressedRepeat(key))
                input.TypeKey(text);
        }
    }

    sealed class Bound(string control, KeyboardKey[] keys, KeyNames.PadInput[] pad)
    {
        public readonly string Control = control;
        public readonly KeyboardKey[] Keys = keys;
        public readonly KeyNames.PadInput[] Pad = pad;
        public bool KeyHeld;
    }
}
