/*
 * Drives held controls in hold and toggle mode, feeds stepped settings values they do not have,
 * and checks how far text grows with the screen's scale. The control tests go through Rig, which
 * wires two grouped controls to one shared list, so an assertion on the list checks the order of
 * the callbacks as well as which ones ran. The settings and text tests each build their own
 * preferences or headless host.
 */
using Delvora.Game.Access;
using Delvora.Platform;

namespace Delvora.Tests.Access;

/// <summary>Held controls in the hold and the toggle setting, and stepped settings read from a damaged file.</summary>
public class HeldControlTests
{
    static (Preferences prefs, List<string> calls, HeldControl left, HeldControl right) Rig(bool toggle)
    {
        // A new file name per call keeps a setting written by one test from being read by another.
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), $"delvora-held-{Guid.NewGuid():N}.json"));
        ComfortSettings.HeldControls.Write(prefs, toggle ? 1 : 0);
        var calls = new List<string>();
        var pair = HeldControl.Group(prefs, (() => calls.Add("L down"), () => calls.Add("L up")), (() => calls.Add("R down"), () => calls.Add("R up")));
        return (prefs, calls, pair[0], pair[1]);
    }

    [Fact]
    public void Holding_passes_presses_and_releases_through()
    {
        var (_, calls, left, right) = Rig(toggle: false);
        left.Press();
        right.Press();
        left.Release();
        right.Release();
        Assert.Equal(["L down", "R down", "L up", "R up"], calls);
    }

    [Fact]
    public void Toggling_turns_on_with_one_press_off_with_the_next_and_the_other_direction_turns_the_first_off()
    {
        var (_, calls, left, right) = Rig(toggle: true);
        left.Press();
        left.Release();
        Assert.True(left.On);
        right.Press();
        Assert.False(left.On);
        right.Release();
        right.Press();
        // Trace: the first left press gives "L down" and its release is ignored. The right press
        // first ends left ("L up"), then starts right ("R down"). Its release is ignored too, and
        // the second right press gives "R up".
        Assert.Equal(["L down", "L up", "R down", "R up"], calls);
        Assert.False(right.On);
    }

    [Fact]
    public void The_setting_is_read_at_each_press()
    {
        var (prefs, calls, left, _) = Rig(toggle: true);
        left.Press();
        ComfortSettings.HeldControls.Write(prefs, 0);
        // The control was latched by a toggle press, but the setting now says hold, so this
        // release must send "L up"; otherwise the control would stay on.
        left.Release();
        Assert.Equal(["L down", "L up"], calls);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(99, 0)]
    [InlineData(3, 3)]
    public void A_stored_step_the_setting_does_not_have_reads_as_its_default(int stored, int read)
    {
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), $"delvora-step-{Guid.NewGuid():N}.json"));
        // Writes the raw number under the setting's key, as a damaged file would hold it. Step 3
        // exists and counts as assisted; -1 and 99 read as 0, which does not.
        prefs.SetInt(AssistSettings.Ghost.key, stored);
        Assert.Equal(read, AssistSettings.Ghost.Read(prefs));
        Assert.Equal(stored == 3, AssistSettings.IsAssisted(prefs));
        prefs.SetInt(ComfortSettings.Shake.key, stored);
        Assert.Equal(stored == 3 ? 0.75f : 1f, ComfortSettings.ShakeStrength(prefs));
    }
}

/// <summary>The one interface text factor: texts grow by it as far as their rectangles are tall.</summary>
public class TextScaleTests
{
    [Fact]
    public void A_larger_text_grows_by_the_factor_within_its_rectangles_height_and_never_shrinks()
    {
        using var host = new Delvora.Platform.Hosting.HeadlessHost();
        var canvas = host.Engine.CreateObject("Canvas").AddComponent<Delvora.Platform.UI.Canvas>();
        var roomy = Delvora.Game.Menus.MenuSkin.Label(canvas.transform, "Roomy", "ROOMY", Delvora.Game.Menus.MenuSkin.Center, default, new(100, 40), 8);
        // The box is 6 high for a size 8 text, so it has no room to grow, while the 40 high box
        // above still holds the text at twice its size, 16.
        var tight = Delvora.Game.Menus.MenuSkin.Label(canvas.transform, "Tight", "TIGHT", Delvora.Game.Menus.MenuSkin.Center, default, new(100, 6), 8);
        host.Step();
        float roomyAt1 = roomy.screenFontSize, tightAt1 = tight.screenFontSize;
        var screen = Delvora.Platform.Drawing.Screen.Of(host.Engine);
        foreach (float factor in new[] { 1.5f, 2f })
        {
            screen.textScale = factor;
            host.Step();
            Assert.Equal(roomyAt1 * factor, roomy.screenFontSize, 3);
            Assert.Equal(tightAt1, tight.screenFontSize, 3); // its box is shorter than its own size: it stays as it was
        }
        // A factor that is not a number reads back as 1, so it cannot spread into the font sizes.
        screen.textScale = float.NaN;
        Assert.Equal(1f, screen.textScale);
    }
}
