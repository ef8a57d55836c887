using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Progress;

/// <summary>
/// Sends the day's counted daily-cave run with its replay to the server's daily board, where it
/// counts once the server has played the replay back, and tells the game-mode screen where the
/// run stands. Practice and assisted runs are not sent (the history already does not count them).
/// One per engine, made when a server is in use.
/// </summary>
public sealed class DailyBoardReport
{
    public const string BoardId = "delvora_daily_cave";

    readonly HttpOnlineGamesService service;

    DailyBoardReport(HttpOnlineGamesService service) => this.service = service;

    /// <summary>The engine's report, or null when no server is in use.</summary>
    public static DailyBoardReport? Of(Engine engine) => engine.GetService<DailyBoardReport>();

    public static DailyBoardReport Follow(Engine engine, HttpOnlineGamesService service)
    {
        var report = new DailyBoardReport(service);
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
        if (!service.IsAuthenticated)
        {
            Log.Info("daily board: signed out, the day's run is not sent");
            return;
        }
        service.ReportCheckedRun(BoardId, result.date, result.depth, ReplayFile.ToBytes(replay), run =>
        {
            if (run != null)
                Last = run;
        });
    }

    /// <summary>
    /// Asks where the day's run (yyyy-MM-dd) stands; the line for the game-mode screen arrives on
    /// the main thread, empty when the server knows no run of that day.
    /// </summary>
    public void Ask(string day, Action<string> answer)
    {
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
