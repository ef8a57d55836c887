/*
 * Checks the local advert service frame by frame on a headless host. Replies to listeners are
 * delayed by frames and never arrive inside the Show call, so each test acts, steps the host and
 * then compares the journal's lines. A placement becomes ready some frames after Initialize, Show
 * puts up a card, and the advert ends with a finished line that says Finished, Skipped or Failed.
 * A refused Show gives an error line first.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Tests.Run;

/// <summary>Writes every reply it receives, with the frame it arrived on.</summary>
sealed class AdsJournal(Engine engine) : IAdsListener
{
    public readonly List<string> Lines = [];
    public readonly List<int> Frames = [];

    void Add(string line)
    {
        Lines.Add(line);
        Frames.Add(engine.Time.frameCount);
    }

    public void OnAdsReady(string placementId) => Add("ready " + placementId);
    public void OnAdsDidStart(string placementId) => Add("started " + placementId);
    /// <summary>
    /// The message is dropped, so the tests depend on an error being reported and not on its
    /// wording.
    /// </summary>
    public void OnAdsDidError(string message) => Add("error");
    public void OnAdsDidFinish(string placementId, ShowResult result) => Add($"finished {placementId} {result}");
}

public class AdsServiceTests
{
    const string Placement = "rewardedVideo";

    /// <summary>
    /// With the host's frames of 0.1 s, an advert lasts about ten frames, becomes ready after three
    /// and has its replies delivered one frame late.
    /// </summary>
    static LocalAdsSettings Quick(bool none = false) =>
        new() { noAdverts = none, advertSeconds = 1f, readyDelayFrames = 3, replyDelayFrames = 1 };

    /// <summary>
    /// The listener is added before Initialize so that it hears the ready reply. The caller owns
    /// the returned host and must dispose of it.
    /// </summary>
    static (HeadlessHost host, LocalAdsService ads, AdsJournal journal) Start(LocalAdsSettings settings)
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var ads = LocalAdsService.Install(host.Engine, settings);
        var journal = new AdsJournal(host.Engine);
        ads.AddListener(journal);
        ads.Initialize("local-game", testMode: true);
        return (host, ads, journal);
    }

    [Fact]
    public void Placements_become_ready_some_frames_after_initialisation()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        Assert.False(ads.IsReady(Placement));
        host.Step(2);
        Assert.Empty(journal.Lines);
        host.Step(3);
        Assert.True(ads.IsReady(Placement));
        Assert.Equal(["ready " + Placement], journal.Lines);
    }

    [Fact]
    public void A_watched_advert_starts_next_frame_counts_down_and_finishes_once()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        host.Step(5);
        journal.Lines.Clear();

        ads.Show(Placement);
        Assert.NotNull(ads.card);
        // The card is up at once, but the started reply waits for the next frame.
        Assert.Empty(journal.Lines);
        host.Step();
        Assert.Equal(["started " + Placement], journal.Lines);
        Assert.Equal("Reward in 1", ads.card!.countdownText!.text);
        Assert.False(ads.IsReady(Placement));

        // Twelve frames are 1.2 s, enough for the one-second advert and its late reply.
        host.Step(12);
        Assert.Null(ads.card);
        // Counted, because a reward given on a second finished reply would be given twice.
        Assert.Equal(1, journal.Lines.Count(l => l == $"finished {Placement} Finished"));
        Assert.Null(host.Engine.Find("AdvertCard"));
        // Another advert is ready once the last one has ended.
        host.Step(5);
        Assert.True(ads.IsReady(Placement));
    }

    [Fact]
    public void The_advert_card_shows_the_player_no_internal_placement_name()
    {
        var (host, ads, _) = Start(Quick());
        using var _h = host;
        host.Step(5);
        ads.Show(Placement);
        host.Step();
        var texts = host.Engine.Find("AdvertCard")!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.NotEmpty(texts);
        // The whole placement name is looked for, whatever its case, so the word reward, which the
        // card must show, does not trip the check.
        Assert.DoesNotContain(texts, t => t.Contains(Placement, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(texts, t => t.Contains("reward", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_advert_plays_on_while_the_game_is_paused()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        host.Step(5);
        // With game time stopped, only a countdown on real frame time can end the advert within
        // these fourteen frames, or 1.4 s.
        host.Engine.Time.timeScale = 0;
        ads.Show(Placement);
        host.Step(14);
        Assert.Contains($"finished {Placement} Finished", journal.Lines);
    }

    [Fact]
    public void Pressing_skip_ends_the_advert_as_skipped()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        host.Step(5);
        ads.Show(Placement);
        host.Step();
        var ui = UiEventSystem.For(host.Engine);
        // The button's screen rectangle is read straight after this layout pass, so the press
        // lands on its current place.
        ui.Layout();
        var at = ads.card!.skipButton!.GetComponent<RectTransform>()!.screenRect.center;
        ui.Input.PointerDown(0, at);
        ui.Input.PointerUp(0, at);
        host.Step(2);
        Assert.Null(ads.card);
        // The exact list also shows that a skipped advert sends no Finished reply.
        Assert.Equal(["ready " + Placement, "started " + Placement, $"finished {Placement} Skipped"], journal.Lines);
    }

    [Theory]
    [InlineData(false, false, "not initialised")]
    [InlineData(true, false, "not ready yet")]
    [InlineData(true, true, "no advert available")]
    public void A_show_that_cannot_play_reports_an_error_and_a_failed_finish_on_a_later_frame(bool initialise, bool none, string why)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var ads = LocalAdsService.Install(host.Engine, Quick(none));
        var journal = new AdsJournal(host.Engine);
        ads.AddListener(journal);
        if (initialise)
            ads.Initialize("local-game", false);
        // Show comes in the same frame as Initialize, before the three-frame delay has passed, so
        // the placement cannot be ready yet.
        ads.Show(Placement);
        Assert.Null(ads.card);
        Assert.Empty(journal.Lines);
        host.Step();
        // The reason is only the text shown if this assertion fails, since the journal keeps no
        // error messages.
        Assert.True(journal.Lines is ["error", $"finished {Placement} Failed"], why);
        host.Step(20);
        // A refused Show does not cancel the pending ready reply. It still arrives in the one case
        // that was initialised and has adverts.
        Assert.Equal(!none && initialise, journal.Lines.Contains("ready " + Placement));
    }

    [Fact]
    public void With_no_adverts_nothing_ever_becomes_ready()
    {
        var (host, ads, journal) = Start(Quick(none: true));
        using var _ = host;
        host.Step(100);
        Assert.False(ads.IsReady(Placement));
        Assert.Empty(journal.Lines);
    }

    [Fact]
    public void A_second_show_while_one_plays_fails_and_leaves_the_first_playing()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        host.Step(5);
        ads.Show(Placement);
        var first = ads.card;
        ads.Show(Placement);
        Assert.Same(first, ads.card);
        host.Step(12);
        // Replies come in the order of the calls: the first advert's start, then the second's
        // error and failed finish, and last the first advert's own finish.
        Assert.Equal(["ready " + Placement, "started " + Placement, "error", $"finished {Placement} Failed", $"finished {Placement} Finished"], journal.Lines);
    }

    [Fact]
    public void A_listener_withdrawn_before_its_reply_is_due_does_not_receive_it()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        var other = new AdsJournal(host.Engine);
        ads.AddListener(other);
        host.Step(5);
        ads.Show(Placement);
        // The started reply is already on its way here, so the listeners must be looked up when a
        // reply is delivered, not when it is queued.
        ads.RemoveListener(journal);
        host.Step(12);
        // Skips the ready line, which both listeners received before the withdrawal.
        Assert.Equal(["started " + Placement, $"finished {Placement} Finished"], other.Lines.Skip(1));
        Assert.Equal(["ready " + Placement], journal.Lines);
    }

    [Fact]
    public void The_card_survives_a_scene_load_while_it_plays()
    {
        var (host, ads, journal) = Start(Quick());
        using var _ = host;
        host.Engine.Scenes.Register("Other", e => e.CreateObject("Thing"));
        host.Step(5);
        ads.Show(Placement);
        host.Load("Other");
        Assert.NotNull(ads.card);
        // The reference alone proves little, as it could still point to a card destroyed with the
        // old scene.
        Assert.False(ads.card!.IsDestroyed);
        host.Step(12);
        Assert.Contains($"finished {Placement} Finished", journal.Lines);
    }

    [Fact]
    public void Settings_are_read_from_the_data_directory_and_a_damaged_file_keeps_the_defaults()
    {
        using var host = new HeadlessHost();
        new LocalAdsSettings { noAdverts = true, advertSeconds = 2 }.Save(host.DataDirectory);
        var read = LocalAdsSettings.Load(host.DataDirectory);
        Assert.True(read.noAdverts);
        Assert.Equal(2f, read.advertSeconds);
        // The placements were not set before saving, so the default list must survive the round
        // trip.
        Assert.Equal(["rewardedVideo"], read.placements);

        // Cut off in the middle of a value, so it cannot be parsed. The load must not throw: it
        // gives the defaults and logs one line.
        File.WriteAllText(Path.Combine(host.DataDirectory, LocalAdsSettings.FileName), "{ noAdverts: tru");
        using var log = new LogCapture(LocalAdsSettings.FileName, anyThread: true);
        var fallback = LocalAdsSettings.Load(host.DataDirectory);
        Assert.False(fallback.noAdverts);
        Assert.Single(log.Lines);
    }
}
