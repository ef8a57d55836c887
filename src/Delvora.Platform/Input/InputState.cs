using System.Numerics;
using System.Runtime.InteropServices;

namespace Delvora.Platform.Input;

/// <summary>
/// What the player is doing with pointers, keys and named controls, as one service of the engine.
/// <para>A backend (the desktop window, a script, a test) <em>feeds</em> it between frames:
/// pointer downs, moves and ups in screen pixels, typed characters and editing keys, and the held
/// state of named controls ("left", "jump", …) per <see cref="InputSource"/>. At the start of each
/// frame <see cref="BeginFrame"/> (called by the <see cref="UI.UiEventSystem"/>) turns what was fed
/// since the previous frame into this frame's events, so a press and release that both happened
/// between two frames still arrive, in order, in one frame.</para>
/// <para>Steady state allocates nothing: queues are reused and control names are looked up.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id the backend uses for the mouse's left button.</summary>
    public const int MouseId = -1;

    /// <summary>Most pointers down at once; further fingers are ignored.</summary>
    public const int MaxPointers = 16;

    /// <summary>Most events of one kind kept per frame; a flood beyond it is dropped.</summary>
    public const int MaxEventsPerFrame = 256;

    sealed class Control(string name)
    {
        public readonly string Name = name;
        public int Sources;
        public bool Held;
        public bool Down;
        public bool Up;
    }

    struct PointerSlot
    {
        public int Id;
        public Vector2 Position;
        public Vector2 PressPosition;
        public bool Seen;
    }

    readonly PointerSlot[] slots = new PointerSlot[MaxPointers];
    readonly Pointer[] pointers = new Pointer[MaxPointers];
    int slotCount;

    readonly Dictionary<string, Control> controls = new(StringComparer.Ordinal);
    readonly List<Control> controlList = new();

    List<PointerEvent> pendingPointerEvents = new(32);
    List<PointerEvent> framePointerEvents = new(32);
    List<ControlEvent> pendingControlEvents = new(32);
    List<ControlEvent> frameControlEvents = new(32);
    List<TextEvent> pendingTextEvents = new(32);
    List<TextEvent> frameTextEvents = new(32);
    // The feed order of every event, so pointers, controls and text interleave as they happened.
    List<int> pendingPointerOrder = new(32), framePointerOrder = new(32);
    List<int> pendingControlOrder = new(32), frameControlOrder = new(32);
    List<int> pendingTextOrder = new(32), frameTextOrder = new(32);
    int sequence;
    bool overflowLogged;
    List<string> pendingPressedInputs = new(8), framePressedInputs = new(8);
    InputDevice pendingDevice;
    bool pendingMouseMoved, pendingKeyOrPad;

    /// <summary>Width in pixels of the surface pointer positions refer to (the window's drawable area).</summary>
    public int screenWidth { get; private set; } = 1280;

    /// <summary>Height in pixels of that surface.</summary>
    public int screenHeight { get; private set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    // ----- feeding: pointers

    /// <summary>A finger (or the mouse button, <see cref="MouseId"/>) went down. A second down of the same id counts as a move.</summary>
    public void PointerDown(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            PointerMove(id, position);
            return;
        }
        if (slotCount == MaxPointers)
            return;
        slots[slotCount++] = new PointerSlot { Id = id, Position = position, PressPosition = position, Seen = true };
        pendingDevice = id == MouseId ? InputDevice.Mouse : InputDevice.Touch;
        Queue(pendingPointerEvents, pendingPointerOrder, new PointerEvent(id, PointerPhase.Down, position));
    }

    /// <summary>A pointer that is down moved; ignored for a pointer that is not down.</summary>
    public void PointerMove(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i < 0)
            return;
        slots[i].Seen = true;
        if (slots[i].Position == position)
            return;
        slots[i].Position = position;
        Queue(pendingPointerEvents, pendingPointerOrder, new PointerEvent(id, PointerPhase.Move, position));
    }

    /// <summary>A pointer came up; ignored for a pointer that is not down.</summary>
    public void PointerUp(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i < 0)
            return;
        slots[i] = slots[--slotCount];
        Queue(pendingPointerEvents, pendingPointerOrder, new PointerEvent(id, PointerPhase.Up, position));
    }

    /// <summary>
    /// For backends that poll pointers each frame (touch points): call this, then
    /// <see cref="SetPointer"/> for every pointer the device reports, then <see cref="EndPointerSync"/>,
    /// which lifts the pointers that were not reported.
    /// </summary>
    public void BeginPointerSync()
    {
        for (int i = 0; i < slotCount; i++)
            slots[i].Seen = false;
    }

    /// <summary>The pointer's state as the device reports it now; turned into down, move and up events.</summary>
    public void SetPointer(int id, Vector2 position, bool held)
    {
        bool known = IndexOf(id) >= 0;
        if (held)
        {
            if (known)
                PointerMove(id, position);
            else
                PointerDown(id, position);
        }
        else if (known)
        {
            PointerUp(id, position);
        }
    }

    public void EndPointerSync()
    {
        for (int i = slotCount - 1; i >= 0; i--)
            if (!slots[i].Seen)
                PointerUp(slots[i].Id, slots[i].Position);
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < slotCount; i++)
            if (slots[i].Id == id)
                return i;
        return -1;
    }

    // ----- feeding: keys and controls

    /// <summary>A character the player typed (for the focused text input).</summary>
    public void TypeCharacter(char c) => Queue(pendingTextEvents, pendingTextOrder, TextEvent.Typed(c));

    /// <summary>An editing key the player pressed (for the focused text input).</summary>
    public void TypeKey(TextKey key) => Queue(pendingTextEvents, pendingTextOrder, TextEvent.Pressed(key));

    /// <summary>
    /// Whether <paramref name="source"/> holds the named control now. The control is held while
    /// any source holds it; a change of that gives a press or release event.
    /// </summary>
    public void SetControl(string control, bool held, InputSource source = InputSource.Keyboard)
    {
        var c = Find(control, create: held);
        if (c == null)
            return;
        int bit = 1 << (int)source;
        int before = c.Sources;
        c.Sources = held ? before | bit : before & ~bit;
        if ((before != 0) != (c.Sources != 0))
            Queue(pendingControlEvents, pendingControlOrder, new ControlEvent(c.Name, c.Sources != 0));
        if (held && (before & bit) == 0 && source is InputSource.Keyboard or InputSource.Gamepad)
            NoteKeyOrPad(source == InputSource.Keyboard ? InputDevice.Keyboard : InputDevice.Gamepad);
    }

    /// <summary>
    /// A key or gamepad input (an <see cref="InputNames"/> name) went down, whether or not a
    /// control uses it: what a "press a key" prompt waits for.
    /// </summary>
    public void InputPressed(string name)
    {
        bool key = InputNames.IsKey(name);
        if (!key && !InputNames.IsGamepad(name))
            return;
        if (pendingPressedInputs.Count < MaxEventsPerFrame)
            pendingPressedInputs.Add(name);
        NoteKeyOrPad(key ? InputDevice.Keyboard : InputDevice.Gamepad);
    }

    /// <summary>The mouse moved (with or without a button down).</summary>
    public void MouseMoved() => pendingMouseMoved = true;

    void NoteKeyOrPad(InputDevice device)
    {
        pendingDevice = device;
        pendingKeyOrPad = true;
    }

    public void PressControl(string control, InputSource source = InputSource.Script) => SetControl(control, true, source);
    public void ReleaseControl(string control, InputSource source = InputSource.Script) => SetControl(control, false, source);

    /// <summary>
    /// Takes away every pointer and releases every control (the window lost focus), so nothing
    /// stays held. Widgets let go without clicking.
    /// </summary>
    public void ReleaseAll()
    {
        for (int i = slotCount - 1; i >= 0; i--)
            Queue(pendingPointerEvents, pendingPointerOrder, new PointerEvent(slots[i].Id, PointerPhase.Cancel, slots[i].Position));
        slotCount = 0;
        foreach (var c in controlList)
        {
            if (c.Sources == 0)
                continue;
            c.Sources = 0;
            Queue(pendingControlEvents, pendingControlOrder, new ControlEvent(c.Name, false, Canceled: true));
        }
    }

    Control? Find(string name, bool create)
    {
        if (controls.TryGetValue(name, out var c))
            return c;
        if (!create)
            return null;
        c = new Control(name);
        controls.Add(name, c);
        controlList.Add(c);
        return c;
    }

    void Queue<T>(List<T> queue, List<int> order, T item)
    {
        if (queue.Count < MaxEventsPerFrame)
        {
            queue.Add(item);
            order.Add(sequence++);
            return;
        }
        if (!overflowLogged)
        {
            overflowLogged = true;
            Log.Warn($"input: more than {MaxEventsPerFrame} {typeof(T).Name}s in one frame; the rest are dropped");
        }
    }

    // ----- the frame

    /// <summary>Makes what was fed since the last call this frame's input. Called once at the start of each frame.</summary>
    public void BeginFrame()
    {
        (framePointerEvents, pendingPointerEvents) = (pendingPointerEvents, framePointerEvents);
        (frameControlEvents, pendingControlEvents) = (pendingControlEvents, frameControlEvents);
        (frameTextEvents, pendingTextEvents) = (pendingTextEvents, frameTextEvents);
        (framePointerOrder, pendingPointerOrder) = (pendingPointerOrder, framePointerOrder);
        (frameControlOrder, pendingControlOrder) = (pendingControlOrder, frameControlOrder);
        (frameTextOrder, pendingTextOrder) = (pendingTextOrder, frameTextOrder);
        (framePressedInputs, pendingPressedInputs) = (pendingPressedInputs, framePressedInputs);
        pendingPressedInputs.Clear();
        if (pendingDevice != InputDevice.None)
            lastDevice = pendingDevice;
        pendingDevice = InputDevice.None;
        mouseMoved = pendingMouseMoved;
        keyOrPadPressed = pendingKeyOrPad;
        pendingMouseMoved = pendingKeyOrPad = false;
        pendingPointerEvents.Clear();
        pendingControlEvents.Clear();
        pendingTextEvents.Clear();
        pendingPointerOrder.Clear();
        pendingControlOrder.Clear();
        pendingTextOrder.Clear();
        foreach (var c in controlList)
        {
            c.Down = false;
            c.Up = false;
            c.Held = c.Sources != 0;
        }
        foreach (var e in frameControlEvents)
        {
            var c = controls[e.Control];
            if (e.Pressed)
                c.Down = true;
            else
                c.Up = true;
        }
        for (int i = 0; i < slotCount; i++)
            pointers[i] = new Pointer(slots[i].Id, slots[i].Position, slots[i].PressPosition);
        PointerCount = slotCount;
        FrameBegun?.Invoke(this);
    }

    /// <summary>Raised at the end of <see cref="BeginFrame"/> with this frame's input (a replay records it here).</summary>
    public event Action<InputState>? FrameBegun;

    /// <summary>Calls back this frame's pointer, control and text events merged in the order they were fed.</summary>
    public void ForEachEventInOrder(IInputEventVisitor visitor)
    {
        ReadOnlySpan<int> po = PointerOrder, co = ControlOrder, to = TextOrder;
        int p = 0, c = 0, t = 0;
        while (p < po.Length || c < co.Length || t < to.Length)
        {
            int pn = p < po.Length ? po[p] : int.MaxValue;
            int cn = c < co.Length ? co[c] : int.MaxValue;
            int tn = t < to.Length ? to[t] : int.MaxValue;
            if (pn <= cn && pn <= tn)
                visitor.Pointer(PointerEvents[p++]);
            else if (cn <= tn)
                visitor.Control(ControlEvents[c++]);
            else
                visitor.Text(TextEvents[t++]);
        }
    }

    /// <summary>When each of this frame's events was fed, to merge the three kinds in one order.</summary>
    internal ReadOnlySpan<int> PointerOrder => CollectionsMarshal.AsSpan(framePointerOrder);
    internal ReadOnlySpan<int> ControlOrder => CollectionsMarshal.AsSpan(frameControlOrder);
    internal ReadOnlySpan<int> TextOrder => CollectionsMarshal.AsSpan(frameTextOrder);

    /// <summary>This frame's pointer events in the order they happened.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => CollectionsMarshal.AsSpan(framePointerEvents);

    /// <summary>This frame's control presses and releases in the order they happened.</summary>
    public ReadOnlySpan<ControlEvent> ControlEvents => CollectionsMarshal.AsSpan(frameControlEvents);

    /// <summary>This frame's typed characters and editing keys in order.</summary>
    public ReadOnlySpan<TextEvent> TextEvents => CollectionsMarshal.AsSpan(frameTextEvents);

    /// <summary>The device of the latest press (a key, a gamepad input, the mouse's button or a finger) up to this frame.</summary>
    public InputDevice lastDevice { get; private set; }

    /// <summary>True when the mouse moved since the previous frame.</summary>
    public bool mouseMoved { get; private set; }

    /// <summary>True when a key or gamepad input was pressed since the previous frame.</summary>
    public bool keyOrPadPressed { get; private set; }

    /// <summary>The keys and gamepad inputs pressed since the previous frame, in order (see <see cref="InputPressed"/>).</summary>
    public ReadOnlySpan<string> PressedInputs => CollectionsMarshal.AsSpan(framePressedInputs);

    /// <summary>How many pointers were down when the frame began.</summary>
    public int PointerCount { get; private set; }

    /// <summary>The pointers that were down when the frame began.</summary>
    public ReadOnlySpan<Pointer> Pointers => pointers.AsSpan(0, PointerCount);

    /// <summary>True while the control is held (as of the start of the frame).</summary>
    public bool GetControl(string control) => controls.TryGetValue(control, out var c) && c.Held;

    /// <summary>True in the frame the control was pressed.</summary>
    public bool GetControlDown(string control) => controls.TryGetValue(control, out var c) && c.Down;

    /// <summary>True in the frame the control was released.</summary>
    public bool GetControlUp(string control) => controls.TryGetValue(control, out var c) && c.Up;
}
