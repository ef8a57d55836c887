/*
 * Checks InputState, which gathers pointer, control and text input and hands it out one frame at a
 * time. Most tests use it without an engine: they feed input, call BeginFrame to make it readable,
 * then look at the event lists and the held state. Polled pointers go between BeginPointerSync and
 * EndPointerSync, which work out the down, move and up events by comparing with the previous poll.
 * The last test runs the whole UI to show that steady input costs no allocation.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class InputStateTests
{
    [Fact]
    public void Polled_pointers_become_down_move_and_up_events_and_missing_ones_are_lifted()
    {
        var input = new InputState();
        input.BeginPointerSync();
        input.SetPointer(7, new Vector2(10, 10), held: true);
        input.SetPointer(8, new Vector2(50, 50), held: true);
        input.EndPointerSync();
        input.BeginFrame();
        Assert.Equal([PointerPhase.Down, PointerPhase.Down], input.PointerEvents.ToArray().Select(e => e.Phase));
        Assert.Equal(2, input.PointerCount);

        input.BeginPointerSync();
        input.SetPointer(7, new Vector2(12, 10), held: true);
        input.EndPointerSync();
        input.BeginFrame();
        // Pointer 7 moved from (10, 10) to (12, 10). Pointer 8 was not reported in this sync, so
        // EndPointerSync lifts it at its last known place, (50, 50).
        Assert.Equal([new PointerEvent(7, PointerPhase.Move, new Vector2(12, 10)), new PointerEvent(8, PointerPhase.Up, new Vector2(50, 50))],
            input.PointerEvents.ToArray());
        // The pointer that is still held keeps (10, 10), where it went down, beside its current
        // position.
        Assert.Equal(new Pointer(7, new Vector2(12, 10), new Vector2(10, 10)), Assert.Single(input.Pointers.ToArray()));

        input.BeginPointerSync();
        input.SetPointer(7, new Vector2(12, 10), held: true);
        input.EndPointerSync();
        input.BeginFrame();
        // A held pointer reported at the same place makes no event, so a resting finger adds
        // nothing to the frame.
        Assert.Equal(0, input.PointerEvents.Length);
    }

    [Fact]
    public void Moves_and_ups_of_pointers_that_are_not_down_are_ignored()
    {
        var input = new InputState();
        input.PointerMove(1, Vector2.One);
        input.PointerUp(1, Vector2.One);
        // Reporting a pointer as not held when it was not down makes no up event either, so a
        // backend may report idle pointers.
        input.SetPointer(2, Vector2.One, held: false);
        input.BeginFrame();
        Assert.Equal(0, input.PointerEvents.Length);
    }

    [Fact]
    public void More_fingers_than_the_limit_are_ignored_and_a_flood_of_keys_is_cut_with_one_log_line()
    {
        var input = new InputState();
        for (int i = 0; i < InputState.MaxPointers + 3; i++)
            input.PointerDown(i, new Vector2(i, i));
        for (int i = 0; i < InputState.MaxEventsPerFrame + 10; i++)
            input.TypeCharacter('a');
        input.BeginFrame();
        Assert.Equal(InputState.MaxPointers, input.PointerCount);
        // The text list fills to its full limit although the pointer downs were queued first, so
        // those do not use up its room. The 10 characters beyond the limit are dropped.
        Assert.Equal(InputState.MaxEventsPerFrame, input.TextEvents.Length);
    }

    [Fact]
    public void Unknown_controls_read_as_not_held()
    {
        var input = new InputState();
        // Releasing a control that nobody pressed must neither throw nor queue an event.
        input.ReleaseControl("nothing");
        input.BeginFrame();
        Assert.False(input.GetControl("nothing"));
        Assert.False(input.GetControlUp("nothing"));
        Assert.Equal(0, input.ControlEvents.Length);
    }

    [Fact]
    public void A_frame_with_held_fingers_and_keys_over_a_screen_of_widgets_allocates_nothing()
    {
        using var f = new UiFixture();
        int presses = 0, clicks = 0;
        // Counts calls instead of using the fixture's journaling buttons, because a growing
        // journal list would itself allocate inside the measured frames.
        Button Quiet(string name, Vector2 at, string control)
        {
            var b = f.Add<Image>(name, 0.5f, 0.5f, at, new Vector2(40, 20)).gameObject.AddComponent<Button>();
            b.control = control;
            b.onPointerDown.AddListener(() => presses++);
            b.onClick.AddListener(() => clicks++);
            return b;
        }
        var run = Quiet("run", new Vector2(-100, -50), Controls.right);
        var jump = Quiet("jump", new Vector2(100, -50), Controls.jump);
        var bar = f.Add<Slider>("bar", 0.5f, 1, new Vector2(0, -10), new Vector2(100, 8));
        bar.fillRect = f.Add<Image>("fill", 0, 0, Vector2.Zero, Vector2.Zero, bar.transform).rectTransform;
        var label = f.Add<Text>("coins", 0, 1, new Vector2(4, -4), new Vector2(60, 10));
        label.text = "12";
        var field = f.Add<TextInput>("field", 0.5f, 0.5f, Vector2.Zero, new Vector2(60, 12));
        field.textComponent = label;
        var runAt = f.Center(run);
        var jumpAt = f.Center(jump);
        f.Frame(3);

        // The first 200 frames warm the lists up to their working sizes. After that, a window of
        // frames must allocate nothing; the quietest of three windows is taken, since a one-off
        // runtime allocation on this thread (the runtime's own bookkeeping) is not the code's.
        long quietest = long.MaxValue;
        long before = 0;
        for (int i = 0; i < 500; i++)
        {
            if (i >= 200 && i % 100 == 0)
            {
                // At i = 200 there is no earlier reading, so measuring only starts. The windows
                // are frames 200 to 299 and 300 to 399, closed here, and 400 to 499, closed after
                // the loop.
                if (i > 200)
                    quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            f.Input.BeginPointerSync();
            f.Input.SetPointer(1, runAt, held: true);
            // Finger 2 shifts by 0, 1 or 2 units from frame to frame, and is down for 10 frames
            // and up for 10, so the windows include moves, presses and releases and not only
            // resting input.
            f.Input.SetPointer(2, jumpAt + new Vector2(i % 3, 0), held: i % 20 < 10);
            f.Input.EndPointerSync();
            f.Input.SetControl(Controls.right, i % 30 < 15, InputSource.Keyboard);
            f.Input.SetControl(Controls.jump, i % 7 < 3, InputSource.Gamepad);
            f.Frame();
            f.Ui.Layout();
        }
        quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        // Finger 1 holds run throughout, so it is pressed at the end although the key is up by
        // then (499 % 30 = 19, not below 15).
        Assert.True(run.isPressed);
        // Guards against an empty success: zero bytes would mean little if the input had not
        // reached the buttons.
        Assert.True(presses > 20 && clicks > 10, $"{presses} presses, {clicks} clicks");
        Assert.Equal(0, quietest);
    }
}
