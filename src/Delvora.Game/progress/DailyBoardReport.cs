using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Progress;

/// <summary>
/// Sends the day's counted daily-cave run with its replay to the server's daily board, where it
/// counts once the server has played the replay back, and tells the game-mode screen where the
/// run stands. Practice and assisted runs are not sent (the history already does not count them).
/// The run is kept in the data directory until the server has it, so a run played signed out or
/// with the server unreachable is sent when the game-mode screen next asks, while the server
/// still takes that day's runs. One per engine, made when a server is in use.
/// </summary>
public sealed class DailyBoardReport
{
    public const string BoardId = "delvora_daily_cave";

    /// <summary>The kept run: "daily-unsent-yyyy-MM-dd-DEPTH" with the replay file's extension.</summary>
    public const string UnsentPrefix = "daily-unsent-";

    readonly HttpOnlineGamesService service;
    readonly string dataDirectory;
    bool sending;

    DailyBoardReport(HttpOnlineGamesService service, string dataDirectory)
    {
        this.service = service;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>The engine's report, or null when no server is in use.</summary>
    public static DailyBoardReport? Of(Engine engine) => engine.GetService<DailyBoardReport>();

    public static DailyBoardReport Follow(Engine engine, HttpOnlineGamesService service)
    {
        var report = new DailyBoardReport(service, engine.DataDirectory);
        engine.SetService(report);
        SpecialRuns.Of(engine).DailyEnded += report.Ended;
        return report;
    }

    /// <summary>The last answer about a day's run (yyyy-MM-dd), from this session.</summary>
    public OnlineCheckedRun? Last { get; private set; }

    void Ended(DailyResult result, RunReplay? replay)
    {
        if (!result.counted || replay == null)
            return;
        string path = Path.Combine(dataDirectory, $"{UnsentPrefix}{result.date}-{result.depth}{ReplayFile.Extension}");
        try
        {
            AtomicFile.WriteAllBytes(path, ReplayFile.ToBytes(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the run goes now or not at all.
            Log.Warn($"daily board: the day's run could not be kept for sending ({e.Message}); it is sent once, now");
            if (service.IsAuthenticated)
                service.ReportCheckedRun(BoardId, result.date, result.depth, ReplayFile.ToBytes(replay), run => Last = run ?? Last);
            return;
        }
        SendKept();
    }

    /// <summary>Sends the kept run, if any, when signed in; a day the server no longer takes is dropped.</summary>
    void SendKept()
    {
        if (sending || !service.IsAuthenticated)
            return;
        string[] kept;
        try
        {
            kept = Directory.GetFiles(dataDirectory, UnsentPrefix + "*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in kept.Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path)[UnsentPrefix.Length..];
            if (name.Length < 12 || !LevelGen.DailyCave.TryParseDate(name[..10], out var day)
                || !int.TryParse(name[11..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int depth)
                || day < LevelGen.DailyCave.Today(DateTime.UtcNow).AddDays(-1))
            {
                Forget(path);
                continue;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            sending = true;
            service.ReportCheckedRun(BoardId, name[..10], depth, bytes, run =>
            {
                sending = false;
                if (run == null)
                    return; // kept for the next try
                Last = run;
                Forget(path);
            });
            return;
        }
    }

    static void Forget(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"daily board: {Path.GetFileName(path)} could not be removed ({e.Message})");
        }
    }

    /// <summary>
    /// Asks where the day's run (yyyy-MM-dd) stands; the line for the game-mode screen arrives on
    /// the main thread, empty when the server knows no run of that day.
    /// </summary>
    public void Ask(string day, Action<string> answer)
    {
        SendKept();
        if (!service.IsAuthenticated)
        {
            answer(Line(Last?.day == day ? Last : null, null));
            return;
        }
        service.ReadDayBoard(BoardId, day, board =>
        {
            if (board?.submission is { } run)
                Last = run;
            answer(Line(board?.submission ?? (Last?.day == day ? Last : null), board));
        });
    }

    public static string Line(OnlineCheckedRun? run, OnlineDayBoard? board) => run?.state switch
    {
        "pending" => "Board: checking the replay",
        "verified" when board?.you is { } you => $"Board: rank {you.rank} of {board.players}",
        "verified" => "Board: counted",
        "rejected" => "Board: not counted",
        _ => "",
    };
}
