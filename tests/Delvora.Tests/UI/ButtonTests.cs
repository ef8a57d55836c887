/*
 * Checks how buttons turn pointer input into down, up and click calls, through slides, several
 * fingers, hiding, destruction, overlap and lost focus. Each test builds its own UiFixture, whose
 * Button helper gives a button listeners that write entries such as "run:down" into f.Journal.
 * Calls on f.Input take effect on the buttons when f.Frame runs, so a test steps a frame before it
 * reads the journal or isPressed. Most tests compare the whole journal, which pins the order of
 * the calls and also fails on an extra one.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Lies clear of a button at the centre, so a release here counts as off the button.
    /// </summary>
    static readonly Vector2 Outside = new(5, 5);

    [Fact]
    public void A_press_and_release_over_the_button_runs_down_then_up_then_click()
    {
        using var f = new UiFixture();
        var b = f.Button("run", new Vector2(-60, 0));
        var at = f.Center(b);
        f.Input.PointerDown(1, at);
        f.Frame();
        Assert.Equal(["run:down"], f.Journal);
        Assert.True(b.isPressed);
        // Three more frames with the finger still down must add nothing: holding does not repeat
        // the down call.
        f.Frame(3);
        Assert.Equal(["run:down"], f.Journal);
        f.Input.PointerUp(1, at);
        f.Frame();
        Assert.Equal(["run:down", "run:up", "run:click"], f.Journal);
        Assert.False(b.isPressed);
    }

    /// <summary>
    /// Both events are queued before the one frame runs. Looking only at the pointer's state once
    /// per frame would find it up before and after and miss the tap, so the button has to work
    /// through the events in order.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_still_presses_releases_and_clicks()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        var at = f.Center(b);
        f.Input.PointerDown(0, at);
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Equal(["b:down", "b:up", "b:click"], f.Journal);
    }

    [Fact]
    public void Releasing_outside_the_button_runs_up_without_click()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        f.Input.PointerDown(0, f.Center(b));
        f.Frame();
        f.Input.PointerMove(0, Outside);
        f.Frame();
        // The pointer stays tied to the button it went down on: sliding off does not end the
        // press. Only the position at release decides whether a click follows the up.
        Assert.True(b.isPressed);
        f.Input.PointerUp(0, Outside);
        f.Frame();
        Assert.Equal(["b:down", "b:up"], f.Journal);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once_and_let_go_independently()
    {
        using var f = new UiFixture();
        var run = f.Button("run", new Vector2(-100, -50));
        var jump = f.Button("jump", new Vector2(100, -50));
        f.Input.PointerDown(1, f.Center(run));
        f.Frame();
        f.Input.PointerDown(2, f.Center(jump));
        f.Frame();
        Assert.True(run.isPressed);
        Assert.True(jump.isPressed);
        f.Input.PointerUp(2, f.Center(jump));
        f.Frame();
        Assert.True(run.isPressed);
        Assert.False(jump.isPressed);
        f.Input.PointerUp(1, f.Center(run));
        f.Frame();
        // The presses are tracked per pointer: jump's up and click arrive while run is still held
        // by pointer 1, and run's own pair comes last.
        Assert.Equal(["run:down", "jump:down", "jump:up", "jump:click", "run:up", "run:click"], f.Journal);
    }

    /// <summary>
    /// The button counts the pointers holding it. Down runs when the count goes from 0 to 1, and up
    /// and click run when it returns to 0, so lifting the first of two fingers leaves pointerCount
    /// at 1 and the journal unchanged.
    /// </summary>
    [Fact]
    public void Two_fingers_on_one_button_give_one_down_and_one_up()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        var at = f.Center(b);
        f.Input.PointerDown(1, at);
        f.Input.PointerDown(2, at + new Vector2(10, 0));
        f.Frame();
        f.Input.PointerUp(1, at);
        f.Frame();
        Assert.Equal(["b:down"], f.Journal);
        Assert.Equal(1, b.pointerCount);
        f.Input.PointerUp(2, at);
        f.Frame();
        Assert.Equal(["b:down", "b:up", "b:click"], f.Journal);
    }

    /// <summary>
    /// Left gets its up without a click because the release is elsewhere. Right gets nothing at
    /// all, since a button reacts to a release only if the pointer went down on it.
    /// </summary>
    [Fact]
    public void A_finger_that_slides_onto_another_button_does_not_press_it()
    {
        using var f = new UiFixture();
        var left = f.Button("left", new Vector2(-30, 0));
        var right = f.Button("right", new Vector2(30, 0));
        f.Input.PointerDown(0, f.Center(left));
        f.Frame();
        f.Input.PointerMove(0, f.Center(right));
        f.Frame();
        f.Input.PointerUp(0, f.Center(right));
        f.Frame();
        Assert.Equal(["left:down", "left:up"], f.Journal);
    }

    [Fact]
    public void A_disabled_button_ignores_pointers_and_shows_its_disabled_look()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        b.interactable = false;
        var at = f.Center(b);
        f.Input.PointerDown(0, at);
        f.Frame();
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Empty(f.Journal);
        // The tint is read after a layout pass, as in the test of the pressed look below; f.Frame
        // alone is not relied on to refresh it.
        f.Ui.Layout();
        Assert.Equal(b.disabledColor, b.GetComponent<Image>()!.stateTint);
    }

    [Fact]
    public void The_pressed_look_shows_while_held()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        var img = b.GetComponent<Image>()!;
        f.Input.PointerDown(0, f.Center(b));
        f.Frame();
        f.Ui.Layout();
        Assert.Equal(b.pressedColor, img.stateTint);
        // The state tint multiplies the image's own colour and does not replace it, so img.color
        // stays untouched while drawColor changes.
        Assert.Equal(img.color * b.pressedColor, img.drawColor);
        f.Input.PointerUp(0, f.Center(b));
        f.Frame();
        f.Ui.Layout();
        Assert.Equal(b.normalColor, img.stateTint);
    }

    /// <summary>
    /// Covers three ways a held button can stop being usable: its own object is hidden, it is made
    /// non-interactable, or an ancestor is hidden while its own active flag stays set. Each must
    /// still run up, so that down and up stay paired, but no click, as the user did not finish the
    /// press.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("hideParent")]
    public void A_button_hidden_or_disabled_while_held_lets_go_without_click(string how)
    {
        using var f = new UiFixture();
        var holder = f.Engine.CreateObject("holder", f.Canvas.transform);
        var b = f.Button("b", Vector2.Zero, parent: holder.transform);
        var at = f.Center(b);
        f.Input.PointerDown(0, at);
        f.Frame();
        switch (how)
        {
            case "hide": b.gameObject.SetActive(false); break;
            case "disable": b.interactable = false; break;
            case "hideParent": holder.SetActive(false); break;
        }
        // The finger is still down here, so the up in the journal comes from this frame noticing
        // the button's state and not from a pointer event.
        f.Frame();
        Assert.Equal(["b:down", "b:up"], f.Journal);
        Assert.False(b.isPressed);
        // The finger coming up later does nothing more, even over the button shown again.
        b.gameObject.SetActive(true);
        // All three states are restored whichever case ran; setting one that is already true
        // changes nothing. The button is then usable again under the finger, yet the old press
        // must not revive.
        holder.SetActive(true);
        b.interactable = true;
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Equal(["b:down", "b:up"], f.Journal);
    }

    /// <summary>
    /// Unlike hiding, destruction gives no up call, so listeners must not count on one to balance
    /// the down when the button's object is destroyed.
    /// </summary>
    [Fact]
    public void A_button_destroyed_while_held_is_dropped_without_calling_its_listeners()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        f.Input.PointerDown(0, f.Center(b));
        f.Frame();
        f.Engine.Destroy(b.gameObject);
        f.Frame(2);
        f.Input.PointerUp(0, Outside);
        f.Frame();
        Assert.Equal(["b:down"], f.Journal);
    }

    [Fact]
    public void The_top_most_widget_takes_the_pointer_and_a_panel_blocks_what_is_beneath()
    {
        using var f = new UiFixture();
        var under = f.Button("under", Vector2.Zero);
        // Same place and same canvas as the first button, but created later, so it lies on top and
        // takes the pointer.
        var over = f.Button("over", Vector2.Zero);
        var at = f.Center(under);
        f.Input.PointerDown(0, at);
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Equal(["over:down", "over:up", "over:click"], f.Journal);

        f.Journal.Clear();
        over.gameObject.SetActive(false);
        var cover = f.Engine.CreateObject("cover").AddComponent<Canvas>();
        cover.sortingOrder = 1;
        var panel = f.Add<Panel>("panel", 0, 0, Vector2.Zero, Vector2.Zero, cover.transform);
        // Stretched over its canvas, which sorts above the buttons' one, the panel covers them.
        // With "over" hidden, "under" would otherwise take the tap, so the empty journal shows
        // that the panel stopped it.
        panel.rectTransform.Stretch();
        f.Input.PointerDown(0, at);
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Empty(f.Journal);

        // An icon (an image that catches pointers) inside a button passes them to the button.
        cover.gameObject.SetActive(false);
        f.Add<Image>("icon", 0.5f, 0.5f, Vector2.Zero, new Vector2(8, 8), under.transform);
        f.Input.PointerDown(0, at);
        f.Input.PointerUp(0, at);
        f.Frame();
        Assert.Equal(["under:down", "under:up", "under:click"], f.Journal);
    }

    /// <summary>
    /// One button is held by a finger and the other by a key, so ReleaseAll has to clear both kinds
    /// of input. A normal lift over the button would click; this release must give only the up
    /// calls.
    /// </summary>
    [Fact]
    public void Losing_the_window_focus_lets_go_of_held_buttons_without_click()
    {
        using var f = new UiFixture();
        var b = f.Button("b", Vector2.Zero);
        b.control = Controls.jump;
        var other = f.Button("other", new Vector2(80, 0));
        f.Input.PointerDown(0, f.Center(other));
        f.Input.PressControl(Controls.jump, InputSource.Keyboard);
        f.Frame();
        f.Input.ReleaseAll();
        f.Frame();
        Assert.Equal(["other:down", "b:down", "other:up", "b:up"], f.Journal);
        Assert.Equal(0, f.Input.PointerCount);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        // With rethrowing off, the exception is counted in ExceptionCount and does not come out of
        // f.Frame and end the test.
        f.Engine.RethrowExceptions = false;
        var b = f.Button("b", Vector2.Zero);
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => f.Journal.Add("second"));
        f.Input.PointerDown(0, f.Center(b));
        f.Input.PointerUp(0, f.Center(b));
        f.Frame();
        // Contains is used because the fixture's down and up listeners still write to the journal;
        // only the click listeners were removed.
        Assert.Contains("second", f.Journal);
        Assert.Equal(1, f.Engine.ExceptionCount);
    }
}
