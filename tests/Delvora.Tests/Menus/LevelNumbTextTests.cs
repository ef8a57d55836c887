/*
 * Tests the number picker by pressing its arrows and counting frames. Picker builds one on a bare
 * canvas with a label and a square, and steps once so that the starting number is shown. Frames
 * last one fixed step, which lets the tests state the repeat rate exactly. The caller owns the
 * returned host and must dispose it.
 */
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class LevelNumbTextTests
{
    // One fixed step per frame, so step counts are frame counts.
    static (HeadlessHost host, LevelNumbText picker, Image square) Picker(int start)
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var canvas = host.Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var square = MenuSkin.Rect(canvas.transform, "Square", MenuSkin.Center, default, new(8, 8)).gameObject.AddComponent<Image>();
        var text = MenuSkin.Label(canvas.transform, "Number", "", MenuSkin.Center, default, new(20, 8));
        var picker = host.Engine.CreateObject("Picker").AddComponent<LevelNumbText>();
        picker.text = text;
        picker.squareImage = square;
        picker.displayLevelNum = start;
        host.Step();
        return (host, picker, square);
    }

    [Theory]
    [InlineData(100, true, 100)]
    [InlineData(99, true, 100)]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 0)]
    public void The_number_stays_between_0_and_100_however_long_an_arrow_is_held(int start, bool right, int end)
    {
        // The rows start at a limit or one short of it. From 99 the press itself reaches 100, and
        // the repeats during the 100 held frames must not go past it.
        var (host, picker, _) = Picker(start);
        using var _h = host;
        if (right)
            picker.pressRight();
        else
            picker.pressLeft();
        host.Step(100);

        Assert.Equal(end, picker.displayLevelNum);
        Assert.Equal(end.ToString(), picker.text!.text);
    }

    [Fact]
    public void A_held_arrow_steps_at_once_then_every_eight_fixed_steps_and_stops_when_let_go()
    {
        var (host, picker, _) = Picker(10);
        using var _h = host;
        // From 10 the press gives 11 at once, the eighth step 12 and the sixteenth 13; after
        // release 40 more steps change nothing.
        picker.pressRight();
        Assert.Equal(11, picker.displayLevelNum);
        host.Step(7);
        Assert.Equal(11, picker.displayLevelNum);
        host.Step(1);
        Assert.Equal(12, picker.displayLevelNum);
        host.Step(8);
        Assert.Equal(13, picker.displayLevelNum);
        picker.unPressRight();
        host.Step(40);
        Assert.Equal(13, picker.displayLevelNum);
    }

    [Fact]
    public void Each_number_always_has_the_same_colour_drawn_from_the_generator_seeded_with_it()
    {
        var (host, picker, square) = Picker(5);
        using var _h = host;
        var five = square.color;

        // Pressing and letting go within one frame moves by exactly one, so the number goes 5, 6
        // and back to 5.
        picker.pressRight();
        picker.unPressRight();
        host.Step();
        var six = square.color;
        picker.pressLeft();
        picker.unPressLeft();
        host.Step(3);

        Assert.Equal(five, square.color);
        Assert.NotEqual(five, six);
        // Arguments are evaluated left to right, so the three draws must be red, green and blue in
        // that order.
        var reference = new SharedRandom(5);
        Assert.Equal(new Color(reference.value, reference.value, reference.value, 1), five);
        // the shared generator is left seeded with the number, three draws in
        Assert.Equal(5, host.Engine.Random.Seed);
    }
}
