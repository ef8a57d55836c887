using System.Numerics;
using System.Runtime.InteropServices;
using Delvora.Platform.Input;

namespace Delvora.Platform.UI;

/// <summary>
/// Lays out the canvases and delivers the frame's input to the widgets, once per frame before
/// anything else runs (it is the engine's first frame ticker once a canvas exists).
/// <para>Each frame: the input fed since the last frame becomes this frame's
/// (<see cref="InputState.BeginFrame"/>); the canvases are laid out; widgets that were hidden or
/// made non-interactable while pressed are let go (release without click); then pointer events
/// in order (a down presses the top-most widget under it, which keeps that pointer until it comes
/// up; moves drag sliders; an up releases, clicking when over the same widget), control presses
/// and releases (to buttons with that <see cref="Button.control"/> and to control listeners), and
/// typed text to the focused text input.</para>
/// <para>The backend draws <see cref="Graphics"/> in order after calling <see cref="Layout"/>.</para>
/// </summary>
public sealed partial class UiEventSystem : IFrameTicker
{
    const int MaxCaptures = InputState.MaxPointers;

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<Graphic> graphics = new(64);
    readonly List<Selectable> selectables = new(32);
    readonly List<(GameObject target, UiRect rect)> hitTargets = new(64);
    readonly List<Selectable> engaged = new(8);
    readonly List<ControlListener> listeners = new();
    readonly List<ControlListener> heldListeners = new();
    readonly (int id, Selectable target)[] captures = new (int, Selectable)[MaxCaptures];
    int captureCount;
    int stamp;

    UiEventSystem(Engine engine, InputState input)
    {
        this.engine = engine;
        Input = input;
    }

    /// <summary>The engine's UI system, set up (with its <see cref="InputState"/> service) on first use.</summary>
    public static UiEventSystem For(Engine engine)
    {
        var system = engine.GetService<UiEventSystem>();
        if (system != null)
            return system;
        var input = engine.GetService<InputState>();
        if (input == null)
        {
            input = new InputState();
            engine.SetService(input);
        }
        system = new UiEventSystem(engine, input);
        engine.SetService(system);
        engine.AddTicker(system);
        return system;
    }

    public InputState Input { get; }

    /// <summary>
    /// While true (a "press a key" prompt is open) control presses reach no button, listener or
    /// focus; the prompt reads <see cref="InputState.PressedInputs"/> itself.
    /// </summary>
    public bool capturingKeys { get; set; }

    /// <summary>The text input that takes typed text, if any.</summary>
    public TextInput? focused { get; private set; }

    /// <summary>Widgets to draw, back to front: canvases by sorting order, then the hierarchy depth first.</summary>
    public ReadOnlySpan<Graphic> Graphics => CollectionsMarshal.AsSpan(graphics);

    /// <summary>The interactive widgets shown at the last layout, back to front.</summary>
    public ReadOnlySpan<Selectable> Selectables => CollectionsMarshal.AsSpan(selectables);

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(ControlListener l)
    {
        if (!listeners.Contains(l))
            listeners.Add(l);
    }

    internal void Unregister(ControlListener l) => listeners.Remove(l);

    // ----- the frame

    public void Tick()
    {
        Input.BeginFrame();
        Layout();
        LetGoOfHidden();
        if (Input.mouseMoved)
            focusRingVisible = false;
        DeliverInOrder();
        RepeatHeldMove();
    }

    /// <summary>Delivers pointer, control and text events merged back into the order they were fed.</summary>
    void DeliverInOrder()
    {
        var pointers = Input.PointerEvents;
        var controls = Input.ControlEvents;
        var texts = Input.TextEvents;
        var pOrder = Input.PointerOrder;
        var cOrder = Input.ControlOrder;
        var tOrder = Input.TextOrder;
        int p = 0, c = 0, t = 0;
        while (p < pointers.Length || c < controls.Length || t < texts.Length)
        {
            int pn = p < pointers.Length ? pOrder[p] : int.MaxValue;
            int cn = c < controls.Length ? cOrder[c] : int.MaxValue;
            int tn = t < texts.Length ? tOrder[t] : int.MaxValue;
            if (pn < cn && pn < tn)
                Deliver(pointers[p++]);
            else if (cn < tn)
                Deliver(controls[c++]);
            else
            {
                var e = texts[t++];
                focused?.Apply(e, engine.Time.unscaledTime);
            }
        }
    }

    /// <summary>
    /// Lays every shown canvas out on the screen size of <see cref="Input"/> and rebuilds the draw
    /// and hit lists. The backend calls it again just before drawing, so the frame's changes show.
    /// </summary>
    public void Layout()
    {
        stamp++;
        graphics.Clear();
        selectables.Clear();
        hitTargets.Clear();
        int w = Input.screenWidth, h = Input.screenHeight;

        roots.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && RectTransform.OuterCanvas(c.transform) == null)
                roots.Add(c);
        SortRoots();

        foreach (var c in roots)
        {
            float scale = c.ComputeScaleFactor(w, h);
            c.SetScale(scale);
            Visit(c.transform, UiFrame.ForCanvas(scale, w, h), c, h, isRoot: true);
        }
        foreach (var s in selectables)
            s.ApplyLook();
        RefreshFocus();
    }

    void SortRoots()
    {
        // Insertion sort: few canvases, stable, and no allocation.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, roots[j]))
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.gameObject.Serial < b.gameObject.Serial;
    }

    void Visit(Transform t, UiFrame frame, Canvas canvas, int screenHeight, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed)
            return;
        var comps = go.Components;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectTransform rt && !rt.IsDestroyed)
                {
                    frame = frame.Child(rt, t.localScale.X, t.localScale.Y);
                    rt.screenRect = frame.ToScreen(screenHeight);
                    rt.screenScale = new Vector2(MathF.Abs(frame.sx), MathF.Abs(frame.sy));
                    rt.canvas = canvas;
                    break;
                }
            }
        }

        bool catches = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.enabled)
                continue;
            if (c is Graphic g)
            {
                graphics.Add(g);
                catches |= g.raycastTarget;
            }
            else if (c is Selectable s)
            {
                selectables.Add(s);
                s.seenStamp = stamp;
                s.BeforeChildrenLayout();
                catches = true;
            }
        }
        if (catches)
            hitTargets.Add((go, frame.ToScreen(screenHeight)));

        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), frame, canvas, screenHeight, isRoot: false);
    }

    /// <summary>True when the widget was shown at the last layout and takes input.</summary>
    bool Usable(Selectable s) => s.seenStamp == stamp && s.interactable && s.enabled && !s.IsDestroyed;

    void LetGoOfHidden()
    {
        for (int i = engaged.Count - 1; i >= 0; i--)
        {
            var s = engaged[i];
            if (!s.isPressed)
            {
                engaged.RemoveAt(i);
                continue;
            }
            if (Usable(s))
                continue;
            engaged.RemoveAt(i);
            DropCaptures(s);
            // A widget destroyed with its scene is dropped silently: its listeners belong to objects that are gone.
            if (!s.IsDestroyed)
                s.CancelInput();
        }
        for (int i = heldListeners.Count - 1; i >= 0; i--)
        {
            var l = heldListeners[i];
            if (!l.isHeld)
                heldListeners.RemoveAt(i);
            else if (!l.isActiveAndEnabled)
            {
                heldListeners.RemoveAt(i);
                l.Release(notify: !l.IsDestroyed);
            }
        }
        if (focused != null && (focused.IsDestroyed || focused.seenStamp != stamp || !focused.interactable))
            Focus(null);
    }

    // ----- pointers

    void Deliver(in PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                {
                    var s = HitSelectable(e.Position);
                    if (s != focused)
                        Focus(null);
                    PointedAt(s);
                    if (s == null || !s.PointerDown(e.Id, e.Position))
                        break;
                    Capture(e.Id, s);
                    break;
                }
            case PointerPhase.Move:
                CapturedBy(e.Id)?.PointerDrag(e.Id, e.Position);
                break;
            case PointerPhase.Up:
            case PointerPhase.Cancel:
                {
                    var s = CapturedBy(e.Id);
                    if (s == null)
                        break;
                    Release(e.Id);
                    bool inside = e.Phase == PointerPhase.Up && HitSelectable(e.Position) == s;
                    s.PointerUp(e.Id, e.Position, inside);
                    break;
                }
        }
    }

    /// <summary>The widget a pointer at <paramref name="position"/> works: the one owning the top-most widget there that catches pointers, if it takes input.</summary>
    public Selectable? HitSelectable(Vector2 position)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var (target, rect) = hitTargets[i];
            if (!rect.Contains(position))
                continue;
            for (var t = target.transform; t != null; t = t.parent)
            {
                var s = EnabledSelectable(t.gameObject);
                if (s != null)
                    return Usable(s) ? s : null;
                if (t.gameObject.GetComponent<Canvas>() != null)
                    break;
            }
            return null;
        }
        return null;
    }

    static Selectable? EnabledSelectable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.enabled && !s.IsDestroyed)
                return s;
        return null;
    }

    void Capture(int id, Selectable s)
    {
        Release(id);
        if (captureCount < MaxCaptures)
            captures[captureCount++] = (id, s);
        if (!engaged.Contains(s))
            engaged.Add(s);
    }

    Selectable? CapturedBy(int id)
    {
        for (int i = 0; i < captureCount; i++)
            if (captures[i].id == id)
                return captures[i].target;
        return null;
    }

    void Release(int id)
    {
        for (int i = 0; i < captureCount; i++)
        {
            if (captures[i].id != id)
                continue;
            captures[i] = captures[--captureCount];
            captures[captureCount] = default;
            return;
        }
    }

    void DropCaptures(Selectable s)
    {
        for (int i = captureCount - 1; i >= 0; i--)
        {
            if (captures[i].target != s)
                continue;
            captures[i] = captures[--captureCount];
            captures[captureCount] = default;
        }
    }

    // ----- controls

    void Deliver(in ControlEvent e)
    {
        if (e.Pressed)
        {
            // While the player types, letters are text, not moves; a "press a key" prompt takes the key itself.
            // Up and down leave a one-line field and Escape goes back from it, ending the edit.
            if (focused != null && focused == selected && e.Control is NavigationControls.navUp or NavigationControls.navDown or NavigationControls.navCancel)
                Focus(null);
            if (focused != null || capturingKeys)
                return;
            NavigatePress(e.Control);
            for (int i = 0; i < selectables.Count; i++)
            {
                if (selectables[i] is Button b && b.control == e.Control && Usable(b))
                {
                    b.ControlPress();
                    if (!engaged.Contains(b))
                        engaged.Add(b);
                }
            }
            for (int i = 0; i < listeners.Count; i++)
            {
                var l = listeners[i];
                if (l.control == e.Control && l.isActiveAndEnabled)
                {
                    l.Press();
                    if (!heldListeners.Contains(l))
                        heldListeners.Add(l);
                }
            }
            return;
        }
        NavigateRelease(e.Control, e.Canceled);
        for (int i = engaged.Count - 1; i >= 0 && i < engaged.Count; i--)
            if (engaged[i] is Button b && b.control == e.Control && b.IsControlHeld)
                b.ControlRelease(click: !e.Canceled);
        for (int i = heldListeners.Count - 1; i >= 0 && i < heldListeners.Count; i--)
            if (heldListeners[i].control == e.Control)
                heldListeners[i].Release();
    }

    // ----- focus

    /// <summary>Gives <paramref name="input"/> the focus (null: nobody); the field that loses it runs its end-of-edit event.</summary>
    public void Focus(TextInput? input)
    {
        if (input == focused)
            return;
        var old = focused;
        focused = input;
        input?.Focused(engine.Time.unscaledTime);
        if (old != null && !old.IsDestroyed)
            old.Unfocused();
    }
}
