/*
 * Follows the text and band of a MessageManager through game time on a headless host. The nested
 * Notice builds just the objects the manager needs, and its Seconds method turns seconds into
 * frames. The tests pin down how long a notice stays, what overlapping notices do to each other,
 * and that a stopped clock holds a notice.
 */
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Level;

/// <summary>The one-line notice over the play screen.</summary>
public class NoticeTests
{
    sealed class Notice : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly MessageManager Messages;
        public readonly Text Text;
        public readonly GameObject Shadow;

        public Notice()
        {
            var e = Host.Engine;
            e.BeginBuild();
            Text = e.CreateObject("NoticeText").AddComponent<Text>();
            // Filled on purpose, so finding it empty later proves that the manager cleared it.
            Text.text = "left over from the scene";
            Shadow = e.CreateObject("NoticeBand");
            Messages = new MessageManager { text = Text, shadow = Shadow };
            e.CreateObject("Messages").AddComponent(Messages);
            e.EndBuild();
        }

        /// <summary>
        /// Rounds because a float quotient may fall just below a whole number, and the cast would
        /// drop a frame; 2.4 s gives 120.
        /// </summary>
        public void Seconds(float s) => Host.Step((int)MathF.Round(s / 0.02f));
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void It_starts_empty_and_shows_a_notice_for_two_and_a_half_seconds()
    {
        using var n = new Notice();
        Assert.Equal("", n.Text.text);
        Assert.False(n.Shadow.activeSelf);

        n.Messages.Notify("Cave 3 -  Crystal Cave");
        Assert.Equal("Cave 3 -  Crystal Cave", n.Text.text);
        Assert.True(n.Shadow.activeSelf);
        // 120 frames, then 10 more, fall on either side of the end at 2.5 s.
        n.Seconds(2.4f);
        Assert.True(n.Shadow.activeSelf);
        n.Seconds(0.2f);
        Assert.Equal("", n.Text.text);
        Assert.False(n.Shadow.activeSelf);
    }

    [Fact]
    public void A_newer_notice_replaces_the_text_and_the_older_ones_end_clears_it()
    {
        using var n = new Notice();
        n.Messages.Notify("A");
        n.Seconds(1f);
        n.Messages.Notify("B");
        Assert.Equal("B", n.Text.text);
        // Now at 2.4 s; the next 0.2 s passes A's end at 2.5 s, though B's own would be 3.5 s.
        n.Seconds(1.4f);
        Assert.Equal("B", n.Text.text);
        n.Seconds(0.2f);
        Assert.Equal("", n.Text.text);
        Assert.False(n.Shadow.activeSelf);
        // B's own end clears the already empty notice again; a notice shown meanwhile would go too.
        n.Messages.Notify("C", 5f);
        // C starts at 2.6 s and asks for 5 s, but B's end at 3.5 s clears it.
        n.Seconds(1f);
        Assert.Equal("", n.Text.text);
    }

    [Fact]
    public void The_notice_waits_in_game_time()
    {
        using var n = new Notice();
        n.Messages.Notify("RUN");
        n.Host.Engine.Time.timeScale = 0;
        // Twice the notice's length in frames, none of it counted.
        n.Seconds(5f);
        Assert.Equal("RUN", n.Text.text);
        n.Host.Engine.Time.timeScale = 1;
        n.Seconds(2.6f);
        Assert.Equal("", n.Text.text);
    }
}
