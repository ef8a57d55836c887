/*
 * Runs the local games service against real files in a temporary folder and checks that a
 * leaderboard or achievements file it cannot use is not lost. Most tests put something in the
 * account folder, sign in through SignedIn, send one score or rank through Report, then compare
 * the reply, the folder and the log. Replies arrive through callbacks, so both helpers call Pump
 * before they look at a result. FailingFiles takes the place of the file layer where a move, a
 * read or a write has to fail.
 */
using Delvora.Platform;
using Delvora.Platform.Services;
using Delvora.Tests.Audio;
using Delvora.Tests.Platform;

namespace Delvora.Tests.Progress;

/// <summary>The local account's leaderboard and achievements files when they are damaged or cannot be read.</summary>
public sealed class OnlineTablesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder.
    /// The folder is not created here: a test that plants a file creates Account first.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "delvora-tables-" + Guid.NewGuid().ToString("N"));
    string Account => Path.Combine(dir, LocalOnlineGamesService.AccountFolderName);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a case whose folder does not exist
        // still ends quietly.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // "leaderboard.json" is kept as "leaderboard.damaged-DATE.json".
    static string Aside(string table) => Path.GetFileNameWithoutExtension(table) + ".damaged-*.json";

    LocalOnlineGamesService SignedIn(StoreFiles? files = null)
    {
        var s = new LocalOnlineGamesService(dir, new LocalOnlineGamesSettings());
        // Files is replaced before Initialize, so that start-up work already meets the failing
        // file layer.
        if (files != null)
            s.Files = files;
        s.Initialize(new OnlineGamesConfiguration(true));
        s.Authenticate(_ => { });
        s.Pump();
        Assert.True(s.IsAuthenticated);
        return s;
    }

    /// <summary>
    /// Sends one report to the service that owns the table: score 42 on "board" for the
    /// leaderboard, otherwise progress 100 for "rank_01". One Pump must deliver the reply; if it
    /// does not, the null left in ok becomes an exception, so a lost reply is not mistaken for a
    /// refusal.
    /// </summary>
    static bool Report(LocalOnlineGamesService s, string table)
    {
        bool? ok = null;
        if (table == "leaderboard.json")
            s.ReportScore(42, "board", r => ok = r);
        else
            s.ReportProgress("rank_01", 100, r => ok = r);
        s.Pump();
        return ok ?? throw new InvalidOperationException("no reply");
    }

    /// <summary>
    /// The first case is broken syntax. The others are valid JSON with the wrong content: a null or
    /// text where a number belongs, an array or null as the root, and 1e400, which is beyond the
    /// range of a double (about 1.8e308).
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "leaderboard.json", "{ not json" },
        { "leaderboard.json", "{\"board\": null}" },
        { "leaderboard.json", "{\"board\": \"many\"}" },
        { "leaderboard.json", "[1, 2]" },
        { "achievements.json", "{\"rank_01\": \"NaN\"}" },
        { "achievements.json", "{\"rank_01\": 1e400}" },
        { "achievements.json", "null" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_table_is_moved_aside_before_the_new_one_is_written(string table, string content)
    {
        Directory.CreateDirectory(Account);
        string path = Path.Combine(Account, table);
        File.WriteAllText(path, content);
        using var log = new LogCapture(table, anyThread: true);
        var s = SignedIn();

        Assert.True(Report(s, table));

        string kept = Assert.Single(Directory.GetFiles(Account, Aside(table)));
        // The kept copy must hold the damaged text unchanged, so the move has to come before the
        // new table is written.
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(log.Lines, l => l.Contains("was kept as " + Path.GetFileName(kept)));
        if (table == "leaderboard.json")
            Assert.Equal(42, s.Leaderboard()["board"]);
        else
            Assert.Equal(100, s.Achievements()["rank_01"]);
        // A second report finds a sound file and keeps no further copy.
        Assert.True(Report(s, table));
        Assert.Single(Directory.GetFiles(Account, Aside(table)));
    }

    [Theory]
    [InlineData("leaderboard.json")]
    [InlineData("achievements.json")]
    public void A_set_aside_that_fails_is_logged_claims_nothing_and_the_damaged_file_is_not_written_over(string table)
    {
        Directory.CreateDirectory(Account);
        string path = Path.Combine(Account, table);
        File.WriteAllText(path, "{ damaged");
        using var log = new LogCapture(table, anyThread: true);
        var s = SignedIn(new FailingFiles { MovesFail = true });

        // With the move failing, accepting the report would mean overwriting the only copy, so the
        // reply must be false.
        Assert.False(Report(s, table));

        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Account, Aside(table)));
        Assert.Contains(log.Lines, l => l.Contains("could not be kept aside") && l.Contains("not written over"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("was kept as"));
    }

    [Theory]
    [InlineData("leaderboard.json", "no permission")]
    [InlineData("achievements.json", "fifo")]
    [InlineData("leaderboard.json", "folder")]
    public void An_unreadable_table_is_left_as_it_is(string table, string kind)
    {
        Directory.CreateDirectory(Account);
        string path = Path.Combine(Account, table);
        var files = new FailingFiles();
        switch (kind)
        {
            case "no permission":
                // The content is sound and just the read is refused, which lets the last check
                // read 500 back.
                File.WriteAllText(path, "{\"board\": 500}");
                files.ReadsRefused = true;
                break;
            case "fifo":
                SpecialFiles.MakeFifo(path);
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        var s = SignedIn(files);
        // Opening a fifo that has no writer can block for good, hence the time limit around the
        // report.
        Assert.False(SpecialFiles.WithinSeconds(() => Report(s, table)));
        Assert.Equal(0, files.WritesTried);
        Assert.Empty(Directory.GetFiles(Account, Aside(table)));
        // A second service with the ordinary file layer reads the same folder: 500 shows that the
        // refused 42 did not replace it.
        if (kind == "no permission")
            Assert.Equal(500, new LocalOnlineGamesService(dir, new LocalOnlineGamesSettings()).Leaderboard()["board"]);
    }

    [Fact]
    public void A_full_disk_refuses_the_report_and_keeps_the_old_table()
    {
        var files = new FailingFiles();
        var s = SignedIn(files);
        Assert.True(Report(s, "leaderboard.json"));
        files.DiskFull = true;
        // Assert.False fails on null as well, so a missing reply does not pass as a refusal.
        bool? ok = null;
        s.ReportScore(99, "board", r => ok = r);
        s.Pump();
        Assert.False(ok);
        Assert.Equal(42, s.Leaderboard()["board"]);
    }

    [Fact]
    public void Unfinished_writes_in_the_account_folders_are_cleaned_when_the_service_starts()
    {
        string saves = Path.Combine(Account, "saved-games");
        Directory.CreateDirectory(saves);
        // TempPath builds both names, so the test follows the naming pattern without repeating it.
        string a = AtomicFile.TempPath(Account, "leaderboard.json", int.MaxValue - 1);
        string b = AtomicFile.TempPath(saves, "DelvoraSaveFile", int.MaxValue - 1);
        File.WriteAllText(a, "half");
        File.WriteAllText(b, "half");
        // Signing in is enough to trigger the cleaning; no report is sent. One leftover lies in
        // the account folder and one in its subfolder, so both must be visited.
        SignedIn();
        Assert.False(File.Exists(a));
        Assert.False(File.Exists(b));
    }
}
