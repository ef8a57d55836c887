/*
 * Drives PlayGamesManager through whole scene runs: a SceneFixture steps the frames and counts
 * what the games service is asked to do. A typical test writes a local save, places a cloud
 * record, loads "Start" and steps, then compares the active scene, the save file, the cloud record
 * and the counters. The cloud record and the "hash" preference have to be in place before "Start"
 * is loaded, since sign-in, download and the move to the menu follow from it. A merge yields the
 * cloud value plus what the local record gained since the last merge, and a preference equal to
 * the record's hash means there is nothing to upload.
 */
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

public class PlayGamesManagerTests
{
    /// <summary>
    /// Writes the bytes straight into the account folder, using a second service on the same
    /// directory to find the path. The fixture's own service is not called, so its counters still
    /// start from zero.
    /// </summary>
    static void PutCloudRecord(SceneFixture g, SaveManager sm)
    {
        var account = new LocalOnlineGamesService(g.Save.Directory, new LocalOnlineGamesSettings());
        Directory.CreateDirectory(Path.Combine(account.AccountFolder, "saved-games"));
        File.WriteAllBytes(Path.Combine(account.AccountFolder, "saved-games", PlayGamesManager.SAVE_NAME),
            SaveStreamWriter.ToBytes(sm, SaveSettings.Default.libraryName));
    }

    /// <summary>
    /// Reads what is stored by asking the inner service directly, past the counters. A missing or
    /// empty saved game gives null, which makes the callers' checks fail instead of comparing an
    /// empty record.
    /// </summary>
    static SaveManager? CloudRecord(SceneFixture g) =>
        g.Online.Inner.SavedGame(PlayGamesManager.SAVE_NAME) is { Length: > 0 } bytes
            ? SaveStreamReader.TryRead(bytes, 4096, out _)
            : null;

    [Fact]
    public void The_first_start_signs_in_merges_the_cloud_copy_and_opens_the_main_menu()
    {
        using var g = new SceneFixture();
        var local = g.Save.Sample(); // 1234 coins, 1000 of them there at the last merge
        g.Save.WriteFile(local);
        var cloud = g.Save.Sample("Cloud");
        cloud.coins = 1100;
        PutCloudRecord(g, cloud);
        g.Engine.Preferences.SetString("hash", local.hash!); // nothing to upload

        g.Host.Load("Start");
        Assert.True(g.Host.RunUntil(() => g.Store.getSavedUserName() == "Cloud", 20));

        Assert.Equal("MainMenu", g.Scene);
        // The local record gained 1234 - 1000 = 234 coins since the last merge, and the cloud's
        // 1100 plus 234 makes 1334.
        Assert.Equal(1100 + 1234 - 1000, g.Store.getSavedCoins());
        Assert.Equal(1334, g.Save.ReadFile().coins); // the merge wrote the file
        // The preference matched the local hash when the menu was entered, so no upload was asked
        // for.
        Assert.Equal(0, g.Online.Commits);
        Assert.Contains("Replacing this.sm by newSM\n", g.Save.Debug);
    }

    [Fact]
    public void An_upload_asked_for_while_the_download_is_on_its_way_sends_the_merged_record()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        var cloud = g.Save.Sample("Cloud");
        // The sample holds 56 gems, 50 of them there at the last merge, so the merge must reach
        // 500 + 56 - 50 = 506. An upload of the unmerged record would store 56 and lose the
        // cloud's gain.
        cloud.gems = 500; // gained on another device
        PutCloudRecord(g, cloud);
        // The preference does not know this record, so entering the menu asks for an upload
        // in the very frame after the download was asked for.

        g.Host.Load("Start");
        g.Host.Step(10);

        Assert.Equal("MainMenu", g.Scene);
        Assert.Equal(2, g.Online.Reads); // the download did take place, and the upload read the copy it replaces
        Assert.Equal(1, g.Online.Commits);
        var uploaded = CloudRecord(g)!;
        Assert.Equal(500 + 56 - 50, uploaded.gems); // the other device's gems survived
        // Store and cloud must end with the same record, and the preference with its hash;
        // otherwise the next visit to the menu would upload again.
        Assert.Equal(g.Store.Record.toString(), uploaded.toString());
        Assert.Equal(g.Store.getHash(), g.Engine.Preferences.GetString("hash"));
    }

    [Fact]
    public void Entering_the_main_menu_twice_without_changes_uploads_once()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Start");
        g.Host.Step(10);
        // The count is kept here and compared with 1 further down, so that the two later visits
        // can be judged against it.
        int commits = g.Online.Commits;

        // Leaving writes the record with a new stamp but the same counted values, so the same hash.
        g.Engine.Scenes.LoadScene("MainMenu");
        g.Host.Step(5);
        g.Engine.Scenes.LoadScene("MainMenu");
        g.Host.Step(5);

        Assert.Equal(1, commits);
        Assert.Equal(commits, g.Online.Commits);

        // Changing the coins changes the hash, so the next visit to the menu has something to
        // send.
        g.SceneStore().saveCoinsData(1);
        g.Engine.Scenes.LoadScene("Jogo");
        g.Host.Step();
        g.Engine.Scenes.LoadScene("MainMenu");
        g.Host.Step(5);
        Assert.Equal(commits + 1, g.Online.Commits);
        // The first upload made 1234 the base, so a merge with the stored copy gives 1234 + 1 -
        // 1234 = 1: spending comes through as well as gains.
        Assert.Equal(1, CloudRecord(g)!.coins);
    }

    [Fact]
    public void An_upload_confirmed_after_the_menu_was_left_still_becomes_the_base()
    {
        // A reply takes four frames while the menu is open for a single step, so the confirmation
        // arrives when "Jogo" is already running.
        using var g = new SceneFixture(new LocalOnlineGamesSettings { replyDelayFrames = 4 });
        g.Save.WriteFile(g.Save.Sample()); // 1234 coins, 1000 at the last merge
        // The matching hash keeps the first visit to the menu from uploading, which leaves the
        // base at 1000 until the upload under test.
        g.Engine.Preferences.SetString("hash", g.Save.Sample().hash!);
        g.Host.Load("Start");
        g.Host.Step(30);
        g.SceneStore().saveCoinsData(1734);

        g.Engine.Scenes.LoadScene("Jogo");
        g.Host.Step();
        g.Engine.Scenes.LoadScene("MainMenu"); // asks for the upload
        g.Host.Step();
        g.Engine.Scenes.LoadScene("Jogo"); // and is left before the reply
        g.Host.Step(20);

        Assert.Equal("Jogo", g.Scene);
        Assert.Equal(1734, CloudRecord(g)!.coins);
        // The base has to move along with the coins. Left at 1000, a later merge with the cloud's
        // 1734 would count the gain twice: 1734 + 1734 - 1000 = 2468.
        Assert.Equal((1734, 1734), (g.Save.ReadFile().coins, g.Save.ReadFile().initialCoins));
        Assert.Equal(g.Store.getHash(), g.Engine.Preferences.GetString("hash")); // the new base asks for no upload of its own
    }

    [Fact]
    public void A_damaged_cloud_copy_read_at_the_start_is_replaced_by_the_next_upload()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        PutCloudRecord(g, g.Save.Sample("Cloud"));
        string stored = Path.Combine(g.Online.Inner.AccountFolder, "saved-games", PlayGamesManager.SAVE_NAME);
        // The first 100 bytes alone do not make a readable record, so there is nothing to merge
        // and the local "Ann" has to survive.
        File.WriteAllBytes(stored, File.ReadAllBytes(stored)[..100]);

        g.Host.Load("Start");
        g.Host.Step(10);

        Assert.Equal("Ann", g.Store.getSavedUserName());
        // The preference was not set, so the menu asks for an upload, and the unreadable copy must
        // not stop it.
        Assert.Equal(1, g.Online.Commits);
        Assert.Equal("Ann", CloudRecord(g)!.userName);
    }

    [Fact]
    public void Signed_out_the_game_runs_on_the_local_file_and_still_reaches_the_menu()
    {
        using var g = new SceneFixture(new LocalOnlineGamesSettings { staySignedOut = true });
        g.Save.WriteFile(g.Save.Sample());
        PutCloudRecord(g, g.Save.Sample("Cloud"));

        g.Host.Load("Start");
        g.Host.Step(10);

        Assert.Equal("MainMenu", g.Scene);
        // Zero opens shows that the cloud copy was not even looked for, although one is there.
        Assert.Equal(0, g.Online.Opens);
        Assert.Equal("Ann", g.Store.getSavedUserName());
    }

    [Fact]
    public void Failing_requests_leave_the_local_file_as_it_was()
    {
        using var g = new SceneFixture(new LocalOnlineGamesSettings { failRequests = true });
        g.Save.WriteFile(g.Save.Sample());
        PutCloudRecord(g, g.Save.Sample("Cloud"));

        g.Host.Load("Start");
        g.Host.Step(10);

        Assert.Equal("MainMenu", g.Scene);
        Assert.Equal(0, g.Online.Reads);
        Assert.Equal(0, g.Online.Commits);
        Assert.Equal("Ann", g.Save.ReadFile().userName);
        // CloudRecord bypasses the failing requests, so it can show that the stored copy is
        // untouched.
        Assert.Equal("Cloud", CloudRecord(g)!.userName);
    }

    [Fact]
    public void A_conflict_keeps_the_version_whose_data_came_with_it()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        PutCloudRecord(g, g.Save.Sample("Stored"));
        // Two versions now compete, "Stored" and "Other". The names tell them apart in the final
        // check.
        g.Online.Inner.PlaceConflictingVersion(PlayGamesManager.SAVE_NAME, SaveStreamWriter.ToBytes(g.Save.Sample("Other"), "x"));
        g.Engine.Preferences.SetString("hash", g.Save.Sample().hash!);

        g.Host.Load("Start");
        g.Host.Step(10);

        Assert.Equal("Stored", g.Store.getSavedUserName());
    }

    [Fact]
    public void Only_the_first_adapter_of_the_run_signs_in()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Start");
        g.Host.Step(10);
        // "Start" is loaded a second time in the same engine. The state belongs to the engine and
        // not to the scene, so the new adapter finds it active and leaves the scene alone.
        g.Engine.Scenes.LoadScene("Start");
        g.Host.Step(10);

        Assert.True(PlayGamesManager.State(g.Engine).active);
        Assert.Equal("Start", g.Scene); // a later adapter does not send the player to the menu again
    }

    [Fact]
    public void Reports_go_out_only_while_signed_in_and_only_for_ranks_1_to_14()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        // Nobody is signed in yet, so both reports are dropped. They are not queued either: the
        // final lists hold neither the 12 nor a second entry for rank 1.
        PlayGamesManager.addScoreToLeaderboard(g.Engine, 12);
        PlayGamesManager.addRankToAchivements(g.Engine, 1);
        Assert.Equal(0, g.Online.Scores + g.Online.Progresses);

        g.Host.Load("Start");
        g.Host.Step(10);
        // Scores are passed on without a range check, even negative ones, whereas ranks outside 1
        // to 14 are dropped.
        PlayGamesManager.addScoreToLeaderboard(g.Engine, -3);
        foreach (int rank in new[] { 0, 1, 14, 15, -1 })
            PlayGamesManager.addRankToAchivements(g.Engine, rank);
        g.Host.Step(2);

        Assert.Equal([-3L], g.Online.ScoreValues);
        Assert.Equal(["delvora_rank_01", "delvora_rank_14"], g.Online.ProgressIds);
        Assert.Equal(100, g.Online.Inner.Achievements()["delvora_rank_14"]);
    }

    /// <summary>
    /// The cases sit on both edges of the range: 1 and 14 have an id, while 0 and 15 give null.
    /// </summary>
    [Theory]
    [InlineData(1, "delvora_rank_01")]
    [InlineData(14, "delvora_rank_14")]
    [InlineData(0, null)]
    [InlineData(15, null)]
    public void Achievement_ids_by_rank(int rank, string? id)
    {
        Assert.Equal(id, PlayGamesManager.getAchivementIDbyRank(rank));
    }

    [Fact]
    public void The_service_screens_open_only_while_signed_in()
    {
        using var g = new SceneFixture(new LocalOnlineGamesSettings { staySignedOut = true });
        // One list serves both fixtures. It must still be empty after the signed-out half, so the
        // two entries at the end come from the signed-in one.
        var shown = new List<OnlineScreen>();
        g.Online.Inner.ScreenRequested += shown.Add;
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Start");
        g.Host.Step(5);
        PlayGamesManager.showLeaderboard(g.Engine);
        Assert.Empty(shown);

        using var signedIn = new SceneFixture();
        signedIn.Online.Inner.ScreenRequested += shown.Add;
        signedIn.Host.Load("Start");
        signedIn.Host.Step(5);
        PlayGamesManager.showLeaderboard(signedIn.Engine);
        PlayGamesManager.showAchivements(signedIn.Engine);
        Assert.Equal([OnlineScreen.Leaderboard, OnlineScreen.Achievements], shown);
    }

    [Fact]
    public void Without_a_service_the_local_stand_in_is_installed_and_pumped_by_the_frame_loop()
    {
        using var g = new SceneFixture();
        // This host is built by hand with two bare scenes and no games service. The fixture just
        // lends its folder, and the inner using block closes the host before the fixture is
        // disposed.
        var engine = new Delvora.Platform.Hosting.HeadlessHost(Path.Combine(g.Save.Directory, "other"));
        using (engine)
        {
            engine.Engine.Scenes.Register("Start", e => e.CreateObject("PlayGames").AddComponent<PlayGamesManager>());
            engine.Engine.Scenes.Register("MainMenu", e => { });
            engine.Load("Start");
            // The test does not pump anything itself, so being signed in after these steps shows
            // that the frame loop does it.
            engine.Step(3);

            Assert.IsType<LocalOnlineGamesService>(engine.Engine.GetService<IOnlineGamesService>());
            Assert.True(engine.Engine.GetService<IOnlineGamesService>()!.IsAuthenticated);
            Assert.Equal("MainMenu", engine.Engine.Scenes.ActiveSceneName);
        }
    }
}
