/*
 * Checks how MessageManager times its notices: the end set by an earlier Notify still clears the
 * line when a newer text is showing.
 */
using Delvora.Game.Menus;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class NoticeTests
{
    [Fact]
    public void A_newer_notice_shows_at_once_and_the_older_ones_end_clears_it()
    {
        // At 0.02 s a frame, the 0.05 s margins on either side of the 2.5 s mark are more than two
        // frames wide.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var canvas = host.Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var text = MenuSkin.Label(canvas.transform, "Notice", "", MenuSkin.Center, default, new(100, 10));
        var band = host.Engine.CreateObject("Band", canvas.transform);
        var msg = host.Engine.CreateObject("Notices").AddComponent(new MessageManager { text = text, shadow = band });
        Assert.Equal(("", false), (text.text, band.activeSelf));

        msg.Notify("A");
        host.RunSeconds(1f);
        msg.Notify("B");
        Assert.Equal(("B", true), (text.text, band.activeSelf));

        host.RunSeconds(1.45f); // 2.45 s after A
        Assert.Equal("B", text.text);
        host.RunSeconds(0.1f); // A's 2.5 s are over: B goes too, 1.5 s after it came
        Assert.Equal(("", false), (text.text, band.activeSelf));

        // B came at 1 s, so its own end falls at 3.5 s; this run reaches 3.65 s.
        host.RunSeconds(1.1f); // B's own end clears the empty line again
        Assert.Equal(("", false), (text.text, band.activeSelf));
    }
}
