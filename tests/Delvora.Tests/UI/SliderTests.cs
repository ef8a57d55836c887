/*
 * Drives a Slider with simulated pointers and direct property writes, and checks its value, its
 * change events and the rectangles of its fill and handle. Volume() builds the slider with a list
 * that collects onValueChanged, and the calling test disposes the returned fixture. Pointer events
 * are queued on f.Input and take effect when f.Frame() runs, so values are read after a frame. A
 * pointer's place along the track maps linearly onto the value range.
 */
using System.Numerics;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class SliderTests
{
    /// <summary>A 100 × 10 slider centred on the screen: 400 screen pixels wide, from x 440 to 840.</summary>
    static (UiFixture f, Slider s, List<float> changes) Volume()
    {
        var f = new UiFixture();
        var s = f.Add<Slider>("volume", 0.5f, 0.5f, Vector2.Zero, new Vector2(100, 10));
        s.gameObject.AddComponent<Image>();
        var changes = new List<float>();
        // Subscribed before the tests act, so the list holds the notified values in order.
        s.onValueChanged.AddListener(changes.Add);
        return (f, s, changes);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_along_the_slider_and_clamps_at_its_ends()
    {
        var (f, s, changes) = Volume();
        using var _ = f;
        f.Ui.Layout();
        // The press alone sets the value, without a move: (540 − 440) / 400 = 0.25.
        f.Input.PointerDown(0, new Vector2(540, 360));
        f.Frame();
        Assert.Equal(0.25f, s.value, 4);
        Assert.True(s.isPressed);
        // y 300 lies above the track, which spans 340 to 380. A drag that began on the slider goes
        // on outside it, and x alone counts: (740 − 440) / 400 = 0.75.
        f.Input.PointerMove(0, new Vector2(740, 300));
        f.Frame();
        Assert.Equal(0.75f, s.value, 4);
        f.Input.PointerMove(0, new Vector2(2000, 360));
        f.Frame();
        Assert.Equal(1f, s.value);
        // The release position still counts as a last drag step: −50 is left of the track and
        // clamps to 0.
        f.Input.PointerUp(0, new Vector2(-50, 360));
        f.Frame();
        Assert.Equal(0f, s.value);
        Assert.False(s.isPressed);
        Assert.Equal([0.25f, 0.75f, 1f, 0f], changes.Select(v => MathF.Round(v, 4)));
        // Moving the pointer after release changes nothing.
        f.Input.PointerDown(0, new Vector2(5, 5));
        // This press began off the slider, so crossing the track does not start a drag.
        f.Input.PointerMove(0, new Vector2(600, 360));
        f.Frame();
        Assert.Equal(0f, s.value);
    }

    [Fact]
    public void A_second_finger_does_not_take_over_a_drag()
    {
        var (f, s, _) = Volume();
        using var __ = f;
        f.Ui.Layout();
        f.Input.PointerDown(0, new Vector2(540, 360));
        f.Input.PointerDown(1, new Vector2(740, 360));
        // If pointer 1 took over, the value would be (800 − 440) / 400 = 0.9; pointer 0 owns the
        // drag, so it stays at 0.25.
        f.Input.PointerMove(1, new Vector2(800, 360));
        f.Frame();
        Assert.Equal(0.25f, s.value, 4);
    }

    /// <summary>
    /// Halves round to the even number, so 4.5 becomes 4. NaN compares false with both bounds, yet
    /// it must come out as the minimum and not be stored.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0f, 10f, true, 4.5f, 4f)]
    [InlineData(0.0001f, 1f, false, 0f, 0.0001f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 1f, false, 3f, 1f)]
    public void Setting_the_value_clamps_to_the_range_and_rounds_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var (f, s, _) = Volume();
        using var __ = f;
        s.maxValue = max;
        s.minValue = min;
        s.wholeNumbers = whole;
        // Set last, because the value is clamped to the range in force: within 0 to 1, 4.4 would
        // end up as 1.
        s.value = set;
        Assert.Equal(expected, s.value, 5);
    }

    [Fact]
    public void Setting_without_notify_changes_the_value_quietly()
    {
        var (f, s, changes) = Volume();
        using var _ = f;
        s.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, s.value);
        Assert.Empty(changes);
        // Writing the value already held raises no event, even through the notifying setter.
        s.value = 0.5f;
        Assert.Empty(changes);
    }

    [Fact]
    public void The_fill_and_the_handle_follow_the_value()
    {
        var (f, s, _) = Volume();
        using var __ = f;
        var fill = f.Add<Image>("fill", 0, 0, Vector2.Zero, Vector2.Zero, s.transform);
        fill.rectTransform.pivot = Vector2.Zero;
        var handle = f.Add<Image>("handle", 0, 0, Vector2.Zero, new Vector2(4, 0), s.transform);
        // Add puts the pivot at the anchor, here the bottom-left; moved to the middle, it lets the
        // handle straddle the value's point.
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.maxValue = 4;
        s.value = 1;
        f.Ui.Layout();
        // 1 in a range of 0 to 4 is a quarter of the 400 pixel track, so the fill is 100 wide and
        // the handle is centred on 440 + 100 = 540. Both were created with zero height and still
        // come out 40 high, the height of the track.
        Assert.Equal(new UiRect(440, 340, 100, 40), fill.rectTransform.screenRect);
        Assert.Equal(new UiRect(540 - 8, 340, 16, 40), handle.rectTransform.screenRect);
    }

    [Fact]
    public void A_non_interactable_slider_shows_a_value_but_cannot_be_dragged()
    {
        var (f, s, _) = Volume();
        using var __ = f;
        s.interactable = false;
        s.value = 0.3f;
        f.Ui.Layout();
        // On an interactable slider this press would set 0.9; here the value written from code
        // stays.
        f.Input.PointerDown(0, new Vector2(800, 360));
        f.Frame();
        Assert.Equal(0.3f, s.value);
    }

    [Fact]
    public void A_vertical_slider_grows_from_the_bottom()
    {
        var (f, s, _) = Volume();
        using var __ = f;
        s.direction = SliderDirection.BottomToTop;
        s.rectTransform.sizeDelta = new Vector2(10, 100);
        f.Ui.Layout();
        // At 10 × 100 the track runs from y 160 to 560. Values grow upwards, so y 460 gives (560 −
        // 460) / 400 = 0.25.
        f.Input.PointerDown(0, new Vector2(640, 460));
        f.Frame();
        Assert.Equal(0.25f, s.value, 4);
    }
}
