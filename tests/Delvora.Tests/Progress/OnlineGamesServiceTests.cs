/*
 * Exercises an online games service that keeps its account in a local folder: sign-in, saved games
 * with conflicts, scores and achievements. A request queues its reply and Pump, called once per
 * frame, delivers the replies that are due, so a test asks, pumps and then looks at what its
 * callback stored. SignedIn and Open wrap the usual first steps; a game must be open before it is
 * read or committed. A second service on the same folder shows what was kept.
 */
using Delvora.Platform.Services;

namespace Delvora.Tests.Progress;

public sealed class OnlineGamesServiceTests : IDisposable
{
    /// <summary>
    /// A new name for each test, because xUnit builds a new instance of the class per test; no
    /// account is shared between them.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "delvora-online-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that never create the folder end up in the catch, since DirectoryNotFoundException is
    /// an IOException.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// One Pump is enough for the default delay; a longer replyDelayFrames would leave ok null and
    /// fail the check.
    /// </summary>
    LocalOnlineGamesService SignedIn(LocalOnlineGamesSettings? settings = null)
    {
        var s = new LocalOnlineGamesService(dir, settings);
        s.Initialize(new OnlineGamesConfiguration(true));
        s.Activate();
        bool? ok = null;
        s.Authenticate(r => ok = r);
        s.Pump();
        Assert.Equal(!(settings?.staySignedOut ?? false), ok);
        return s;
    }

    static void NoConflict(IConflictResolver r, SavedGameMetadata a, byte[]? ad, SavedGameMetadata b, byte[]? bd) =>
        Assert.Fail("no conflict expected");

    SavedGameMetadata Open(LocalOnlineGamesService s, string name = "DelvoraSaveFile")
    {
        SavedGameMetadata? game = null;
        s.OpenWithManualConflictResolution(name, DataSource.ReadNetworkOnly, true, NoConflict, (st, g) =>
        {
            Assert.Equal(SavedGameRequestStatus.Success, st);
            game = g;
        });
        s.Pump();
        // Pump does not let a callback's exception out, so a wrong status or an unexpected
        // conflict shows up here, as a game that was never set.
        return game ?? throw new InvalidOperationException("open did not complete");
    }

    /// <summary>
    /// The score is asked for while the first Pump is delivering, so it must wait for the second;
    /// otherwise a callback that asks again each time could keep one Pump busy without end.
    /// </summary>
    [Fact]
    public void Replies_arrive_on_a_later_pump_and_replies_asked_for_in_a_reply_wait_for_the_next()
    {
        var s = new LocalOnlineGamesService(dir);
        s.Initialize(new OnlineGamesConfiguration(true));
        var journal = new List<string>();

        s.Authenticate(ok =>
        {
            journal.Add($"signed in {ok}");
            s.ReportScore(5, "board", r => journal.Add($"score {r}"));
        });
        journal.Add("asked");
        Assert.Equal(["asked"], journal);

        s.Pump();
        Assert.Equal(["asked", "signed in True"], journal);
        s.Pump();
        Assert.Equal(["asked", "signed in True", "score True"], journal);
        Assert.Equal(0, s.PendingReplies);
    }

    [Fact]
    public void A_longer_reply_delay_holds_replies_for_that_many_frames()
    {
        var s = new LocalOnlineGamesService(dir, new LocalOnlineGamesSettings { replyDelayFrames = 3 });
        s.Initialize(new OnlineGamesConfiguration(true));
        bool? ok = null;
        s.Authenticate(r => ok = r);

        s.Pump();
        s.Pump();
        Assert.Null(ok);
        s.Pump();
        Assert.True(ok);
    }

    [Fact]
    public void A_saved_game_is_kept_in_the_account_folder_across_runs()
    {
        var s = SignedIn();
        var game = Open(s);
        byte[]? read = null;
        s.ReadBinaryData(game, (st, b) => read = b);
        s.Pump();
        Assert.Equal([], read!);

        SavedGameMetadata? committed = null;
        s.CommitUpdate(game, SavedGameMetadataUpdate.Empty, [1, 2, 3], (st, g) => committed = g);
        s.Pump();
        Assert.False(committed!.IsOpen);

        // The second service starts from the folder alone, so the bytes must have reached the disk
        // with the commit.
        var next = SignedIn();
        next.ReadBinaryData(Open(next), (st, b) => read = b);
        next.Pump();
        Assert.Equal([1, 2, 3], read);
        Assert.True(File.Exists(Path.Combine(dir, "online-account", "saved-games", "DelvoraSaveFile")));
    }

    /// <summary>
    /// A commit closes the game, so the old handle is no longer valid; the copy made with another
    /// file name was never opened. Both come back as a status, not as an exception.
    /// </summary>
    [Fact]
    public void Reading_or_committing_a_game_that_is_not_open_is_bad_input()
    {
        var s = SignedIn();
        var game = Open(s);
        s.CommitUpdate(game, SavedGameMetadataUpdate.Empty, [9], (_, _) => { });
        s.Pump();

        var statuses = new List<SavedGameRequestStatus>();
        s.ReadBinaryData(game, (st, _) => statuses.Add(st)); // closed by the commit
        s.CommitUpdate(game with { Filename = "Other" }, SavedGameMetadataUpdate.Empty, [1], (st, _) => statuses.Add(st));
        s.Pump();

        Assert.Equal([SavedGameRequestStatus.BadInputError, SavedGameRequestStatus.BadInputError], statuses);
    }

    [Theory]
    [InlineData(true, false, SavedGameRequestStatus.AuthenticationError)]
    [InlineData(false, true, SavedGameRequestStatus.TimeoutError)]
    public void Signed_out_or_failing_requests_report_their_status_and_refuse_reports(bool signedOut, bool fail, SavedGameRequestStatus expected)
    {
        var s = SignedIn(new LocalOnlineGamesSettings { staySignedOut = signedOut, failRequests = fail });
        // Replies come in the order asked: the status of the open first, then false for each
        // report.
        var results = new List<object>();

        s.OpenWithManualConflictResolution("DelvoraSaveFile", DataSource.ReadNetworkOnly, true, NoConflict, (st, g) => results.Add(st));
        s.ReportScore(10, "board", ok => results.Add(ok));
        s.ReportProgress("rank", 100, ok => results.Add(ok));
        s.Pump();

        Assert.Equal([expected, false, false], results);
        Assert.Empty(s.Leaderboard());
        Assert.False(s.IsAuthenticated && signedOut);
    }

    [Fact]
    public void Settings_are_read_from_the_account_folder()
    {
        new LocalOnlineGamesSettings { staySignedOut = true, failStatus = SavedGameRequestStatus.InternalError }
            .Save(Path.Combine(dir, "online-account"));

        var s = new LocalOnlineGamesService(dir);

        Assert.True(s.Settings.staySignedOut);
        Assert.Equal(SavedGameRequestStatus.InternalError, s.Settings.failStatus);
    }

    /// <summary>
    /// The JSON breaks off inside the object. Two separate settings objects are compared, so the
    /// test relies on their equality going by value.
    /// </summary>
    [Fact]
    public void Damaged_settings_give_the_defaults()
    {
        Directory.CreateDirectory(Path.Combine(dir, "online-account"));
        File.WriteAllText(Path.Combine(dir, "online-account", "settings.json"), "{ staySignedOut: ");

        Assert.Equal(new LocalOnlineGamesSettings(), new LocalOnlineGamesService(dir).Settings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_conflict_is_settled_by_the_chosen_version(bool keepOther)
    {
        var s = SignedIn();
        var game = Open(s);
        s.CommitUpdate(game, SavedGameMetadataUpdate.Empty, [1, 1], (_, _) => { });
        s.Pump();
        s.PlaceConflictingVersion("DelvoraSaveFile", [2, 2, 2]);

        byte[]? seenOriginal = null, seenOther = null;
        SavedGameRequestStatus? opened = null;
        s.OpenWithManualConflictResolution("DelvoraSaveFile", DataSource.ReadNetworkOnly, true,
            (resolver, original, originalData, unmerged, unmergedData) =>
            {
                seenOriginal = originalData;
                seenOther = unmergedData;
                resolver.ChooseMetadata(keepOther ? unmerged : original);
                resolver.ChooseMetadata(keepOther ? original : unmerged); // a second choice is ignored
            },
            (st, g) => opened = st);
        // This Pump brings the conflict and the next one the result of the open, since that reply
        // is queued by the choice made in the callback.
        s.Pump();
        Assert.Null(opened);
        s.Pump();

        Assert.Equal(SavedGameRequestStatus.Success, opened);
        Assert.Equal([1, 1], seenOriginal);
        Assert.Equal([2, 2, 2], seenOther);
        Assert.Equal(keepOther ? [2, 2, 2] : [1, 1], s.SavedGame("DelvoraSaveFile"));
        // Open passes NoConflict, so it fails if the conflicting version is still waiting.
        Open(s); // no conflict any more
    }

    /// <summary>
    /// With the prefetch argument false both byte arrays are null, and the choice is made from the
    /// metadata alone.
    /// </summary>
    [Fact]
    public void Without_prefetch_the_conflict_comes_without_data()
    {
        var s = SignedIn();
        s.PlaceConflictingVersion("DelvoraSaveFile", [7]);
        bool called = false;
        s.OpenWithManualConflictResolution("DelvoraSaveFile", DataSource.ReadNetworkOnly, false,
            (r, o, od, u, ud) =>
            {
                called = true;
                Assert.Null(od);
                Assert.Null(ud);
                r.ChooseMetadata(u);
            }, (_, _) => { });
        s.Pump();
        Assert.True(called);
    }

    /// <summary>
    /// Scores 12, 30, 7 and -5 leave 30, and progress 40 then 20 leaves 40: a lower report does not
    /// overwrite. The values are read by a new service, so they come from the folder.
    /// </summary>
    [Fact]
    public void The_leaderboard_keeps_the_best_score_and_achievements_their_progress()
    {
        var s = SignedIn();
        foreach (long score in new long[] { 12, 30, 7, -5 })
            s.ReportScore(score, "deepest", _ => { });
        s.ReportProgress("rank_01", 100, _ => { });
        s.ReportProgress("rank_02", 40, _ => { });
        s.ReportProgress("rank_02", 20, _ => { });
        s.Pump();

        var again = new LocalOnlineGamesService(dir);
        Assert.Equal(30, again.Leaderboard()["deepest"]);
        Assert.Equal(100, again.Achievements()["rank_01"]);
        Assert.Equal(40, again.Achievements()["rank_02"]);
    }

    /// <summary>
    /// The throwing callback is queued first and both are due in the same Pump, so the second one
    /// runs only if the exception is caught around each callback.
    /// </summary>
    [Fact]
    public void A_failing_reply_callback_does_not_stop_the_others()
    {
        var s = SignedIn();
        bool second = false;
        s.ReportScore(1, "b", _ => throw new InvalidOperationException("boom"));
        s.ReportScore(2, "b", _ => second = true);

        s.Pump();

        Assert.True(second);
    }
}
