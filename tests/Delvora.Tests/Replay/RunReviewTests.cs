/*
 * Checks the run review through a RecordingRig. The pause screen's review reads the cave's code
 * and copies it, while the card's review shows the map and opens the replay. The archive and the
 * shell are set as services before the rig starts, and a finished run reaches the archive through
 * the session's RunFinished event. That lets the path handed to the shell be compared with the
 * last file written.
 */
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Replay;
using Delvora.Platform.Services;

namespace Delvora.Tests.Replay;

public class RunReviewTests
{
    sealed class WindowedDesktop : DesktopShell
    {
        public readonly List<string> Shown = new();

        public override bool ShowReplay(string path)
        {
            Shown.Add(path);
            return true;
        }
    }

    [Fact]
    public void The_pause_screen_copies_the_caves_code_and_the_card_opens_the_runs_replay_and_map()
    {
        using var rig = new RecordingRig(seed: 31);
        var archive = new ReplayArchive(rig.Engine.DataDirectory);
        rig.Engine.SetService(archive);
        // Watching the replay ends the run, and this handler then puts it in the archive, so it
        // must be attached before that.
        rig.Session.RunFinished += run => archive.Add(run);
        var desktop = new WindowedDesktop();
        rig.Engine.SetService<DesktopShell>(desktop);
        rig.Start();
        rig.Play(120, new Random(1));

        var reviews = rig.Engine.Objects.Select(o => o.GetComponent<RunReview>()).OfType<RunReview>().ToList();
        Assert.Equal(2, reviews.Count); // the pause screen's and the game-over card's
        var review = reviews[0];
        var code = review.Cave()!.Value;
        Assert.Equal((31, 0, 0, 0), (code.seed, code.depth, code.startLinha, code.startColuna));
        review.copyCode();
        Assert.Equal(code.ToString(), desktop.Clipboard);

        // Only the card's review has a mapCard, and Single fails if none or both have one.
        var card = reviews.Single(r => r.mapCard != null);
        card.showMap();
        Assert.True(card.mapCard!.activeSelf);
        Assert.Equal(80 * CaveMap.CellPixels, card.mapImage!.sprite!.Width);

        card.watchReplay();
        // No run is left in progress once the replay has been opened.
        Assert.Null(rig.Session.Current);
        string shown = Assert.Single(desktop.Shown);
        Assert.Equal(archive.LastWritten, shown);
        Assert.Equal(31, ReplayFile.Read(shown).seed);
    }

    [Fact]
    public void Without_a_window_for_replays_the_card_says_so()
    {
        using var rig = new RecordingRig(seed: 32);
        rig.Start();
        rig.Play(30, new Random(1));
        var card = rig.Engine.Objects.Select(o => o.GetComponent<RunReview>()).OfType<RunReview>().Single(r => r.mapCard != null);
        card.watchReplay();
        Assert.Equal("No replay can be shown here", card.messageText!.text);
    }
}
