using System.Numerics;
using Delvora.Platform.Input;

namespace Delvora.Platform.UI;

/// <summary>
/// Keyboard and gamepad navigation, one model for every screen: one widget has the focus and
/// shows a ring; the navigation controls (<see cref="NavigationControls.Navigation"/>) move it to the
/// nearest widget in their direction, press it, or press the screen's way back.
/// <para>Only widgets the mouse could press are visited: shown, interactable,
/// <see cref="Selectable.navigable"/>, and on top where they are drawn, so a card's dimmer keeps
/// the focus inside the card. Where no such widget is shown (the play screen with no menu open)
/// the navigation controls do nothing, so the same keys can drive the hero.</para>
/// <para>A screen or card opens with its <see cref="Selectable.mainChoice"/> focused (else its
/// top-left widget); when a card covers the focused widget and later goes, the focus comes back
/// to it. Moving the mouse or pressing with a pointer hides the ring until a navigation key is
/// pressed; that first key only shows the ring again.</para>
/// </summary>
public sealed partial class UiEventSystem
{
    /// <summary>How long a held direction waits before it repeats, and then between repeats (seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>Most covered widgets remembered to come back to.</summary>
    const int MaxCovered = 8;

    readonly List<Selectable> reachable = new(32);
    readonly List<Selectable> covered = new(MaxCovered);
    readonly List<UiRect> candidateRects = new(32);
    Button? submitHeld, cancelHeld, sideHeld;
    string? repeatControl;
    float repeatAt;
    // The focus was put by the system, not by the player: a main choice arriving later (a card
    // sliding in) may take it.
    bool placedBySystem;

    /// <summary>The widget with the keyboard focus, if any widget can have it.</summary>
    public Selectable? selected { get; private set; }

    /// <summary>Whether the focus ring shows (a navigation key was pressed since the mouse last moved).</summary>
    public bool focusRingVisible { get; private set; } = true;

    /// <summary>The rectangle to draw the focus ring around, or null when none shows.</summary>
    public UiRect? FocusRing => focusRingVisible && selected != null ? selected.rectTransform.screenRect : null;

    /// <summary>The widgets the focus can reach now, back to front.</summary>
    public IReadOnlyList<Selectable> Reachable => reachable;

    /// <summary>Moves the focus to <paramref name="widget"/> (shown and reachable) and shows the ring.</summary>
    public void Select(Selectable widget)
    {
        if (!reachable.Contains(widget))
            return;
        ChangeSelection(widget);
        placedBySystem = false;
        focusRingVisible = true;
    }

    static bool IsNavigation(string control) => control is NavigationControls.navUp or NavigationControls.navDown or NavigationControls.navLeft
        or NavigationControls.navRight or NavigationControls.navSubmit or NavigationControls.navCancel;

    /// <summary>Rebuilds the reachable widgets after a layout and keeps the focus on one of them.</summary>
    void RefreshFocus()
    {
        reachable.Clear();
        foreach (var s in selectables)
            if (s.navigable && Usable(s) && CanBePointedAt(s))
                reachable.Add(s);
        if (selected != null && reachable.Contains(selected))
        {
            if (placedBySystem && !selected.mainChoice && MainChoice() is { } main)
                ChangeSelection(main);
            return;
        }
        if (selected != null && Usable(selected) && !covered.Contains(selected))
        {
            if (covered.Count == MaxCovered)
                covered.RemoveAt(0);
            covered.Add(selected);
        }
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            var c = covered[i];
            if (c.IsDestroyed || !Usable(c))
            {
                covered.RemoveAt(i);
                continue;
            }
            if (reachable.Contains(c))
            {
                covered.RemoveRange(i, covered.Count - i);
                ChangeSelection(c);
                placedBySystem = false;
                return;
            }
        }
        ChangeSelection(FirstChoice());
        placedBySystem = true;
    }

    Selectable? MainChoice()
    {
        for (int i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].mainChoice)
                return reachable[i];
        return null;
    }

    Selectable? FirstChoice()
    {
        if (MainChoice() is { } main)
            return main;
        Selectable? best = null;
        foreach (var s in reachable)
        {
            var r = s.rectTransform.screenRect;
            var b = best?.rectTransform.screenRect;
            if (b == null || r.y < b.Value.y - 0.5f || (MathF.Abs(r.y - b.Value.y) <= 0.5f && r.x < b.Value.x))
                best = s;
        }
        return best;
    }

    /// <summary>True when a pointer somewhere on the widget would reach it (nothing drawn over all of it catches pointers).</summary>
    bool CanBePointedAt(Selectable s)
    {
        var r = s.rectTransform.screenRect;
        if (r.width <= 0 || r.height <= 0 || r.xMax <= 0 || r.yMax <= 0 || r.x >= Input.screenWidth || r.y >= Input.screenHeight)
            return false;
        var c = r.center;
        float dx = r.width / 4, dy = r.height / 4;
        return HitSelectable(c) == s || HitSelectable(c + new Vector2(-dx, -dy)) == s || HitSelectable(c + new Vector2(dx, -dy)) == s
            || HitSelectable(c + new Vector2(-dx, dy)) == s || HitSelectable(c + new Vector2(dx, dy)) == s;
    }

    void ChangeSelection(Selectable? widget)
    {
        if (widget == selected)
            return;
        // The focus leaving a field ends its edit.
        if (focused != null && focused != widget)
            Focus(null);
        if (submitHeld != null)
        {
            submitHeld.ControlRelease(click: false);
            submitHeld = null;
        }
        if (sideHeld != null)
        {
            sideHeld.ControlRelease(click: false);
            sideHeld = null;
        }
        selected = widget;
    }

    /// <summary>A pointer went down on <paramref name="s"/> (or on nothing): the ring hides, and the focus follows the pointer.</summary>
    void PointedAt(Selectable? s)
    {
        focusRingVisible = false;
        if (s != null && reachable.Contains(s))
        {
            ChangeSelection(s);
            placedBySystem = false;
        }
    }

    void NavigatePress(string control)
    {
        if (!IsNavigation(control) || reachable.Count == 0)
            return;
        if (control == NavigationControls.navCancel)
        {
            PressCancel();
            return;
        }
        if (!focusRingVisible || selected == null)
        {
            focusRingVisible = true;
            return;
        }
        if (control == NavigationControls.navSubmit)
        {
            Submit();
            return;
        }
        if (Step(control))
        {
            repeatControl = control;
            repeatAt = engine.Time.unscaledTime + RepeatDelay;
        }
    }

    void NavigateRelease(string control, bool canceled)
    {
        if (control == repeatControl)
            repeatControl = null;
        ref Button? held = ref submitHeld;
        if (control == NavigationControls.navCancel)
            held = ref cancelHeld;
        else if (control is NavigationControls.navLeft or NavigationControls.navRight)
            held = ref sideHeld;
        else if (control != NavigationControls.navSubmit)
            return;
        var b = held;
        held = null;
        if (b != null && !b.IsDestroyed)
            b.ControlRelease(click: !canceled && Usable(b));
    }

    void Submit()
    {
        switch (selected)
        {
            case Button b:
                Hold(ref submitHeld, b);
                break;
            case TextInput t:
                Focus(t);
                break;
        }
    }

    void PressCancel()
    {
        for (int i = reachable.Count - 1; i >= 0; i--)
        {
            if (reachable[i] is Button { cancels: true } b)
            {
                Hold(ref cancelHeld, b);
                return;
            }
        }
    }

    void Hold(ref Button? slot, Button b)
    {
        slot?.ControlRelease(click: false);
        slot = b;
        b.ControlPress();
        if (!engaged.Contains(b))
            engaged.Add(b);
    }

    /// <summary>One step of a direction: a side button or a slider's value where the widget takes left and right, else a focus move. False when nothing happened.</summary>
    bool Step(string control)
    {
        var s = selected!;
        bool horizontal = control is NavigationControls.navLeft or NavigationControls.navRight;
        int sign = control is NavigationControls.navRight or NavigationControls.navUp ? 1 : -1;
        if (horizontal)
        {
            var side = sign < 0 ? s.leftButton : s.rightButton;
            if (side != null && !side.IsDestroyed && side.interactable)
            {
                Hold(ref sideHeld, side);
                return false;
            }
            if (s is Slider slider && slider.direction == SliderDirection.LeftToRight)
            {
                StepSlider(slider, sign);
                return true;
            }
        }
        else if (s is Slider { direction: SliderDirection.BottomToTop } upright)
        {
            StepSlider(upright, sign);
            return true;
        }
        candidateRects.Clear();
        foreach (var r in reachable)
            candidateRects.Add(r.rectTransform.screenRect);
        var dir = control switch
        {
            NavigationControls.navUp => new Vector2(0, -1),
            NavigationControls.navDown => new Vector2(0, 1),
            NavigationControls.navLeft => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        int at = reachable.IndexOf(s);
        int next = UiNavigation.Nearest(s.rectTransform.screenRect, dir, candidateRects, at);
        if (next < 0)
            return false;
        ChangeSelection(reachable[next]);
        placedBySystem = false;
        return true;
    }

    static void StepSlider(Slider slider, int sign)
    {
        float range = slider.maxValue - slider.minValue;
        float step = slider.wholeNumbers ? MathF.Max(1, MathF.Round(range / 10)) : range / 10;
        slider.value += sign * step;
    }

    void RepeatHeldMove()
    {
        if (repeatControl == null)
            return;
        if (!Input.GetControl(repeatControl) || focused != null || selected == null)
        {
            repeatControl = null;
            return;
        }
        float now = engine.Time.unscaledTime;
        if (now < repeatAt)
            return;
        repeatAt = now + RepeatInterval;
        Step(repeatControl);
    }
}
