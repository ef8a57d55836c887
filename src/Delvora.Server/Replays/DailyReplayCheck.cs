using Delvora.Game.LevelGen;
using Delvora.Game.Replay;

namespace Delvora.Server.Replays;

/// <summary>
/// Decides whether a daily-cave score counts: its replay must be readable, recorded by this
/// build of the game, of the day's cave from its first depth and block, with its later caves
/// following the day's seed, unassisted and without the debug switch, and played back headless
/// by the game's own simulation it must come out exactly as recorded and reach the depth claimed.
/// </summary>
public static class DailyReplayCheck
{
    /// <summary>An hour of play at 90 frames a second; the body limit allows about that much.</summary>
    public const int MaxFrames = 90 * 60 * 60;

    /// <summary>Null when the score counts; otherwise why not, in a line the player may be shown.</summary>
    public static string? Refusal(byte[] bytes, DateOnly day, long claimedScore)
    {
        RunReplay replay;
        try
        {
            replay = ReplayFile.FromBytes(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the replay cannot be read ({e.Message})";
        }
        if (replay.build != ReplaySession.BuildId)
            return $"the replay was recorded by game build {replay.build}; this server plays back build {ReplaySession.BuildId}";
        if (replay.frames.Count > MaxFrames)
            return $"the replay is longer than {MaxFrames} frames";
        if (replay.debug || replay.launchSeed != null)
            return "the run was started with the debug switch or a seed of the command line";
        if (replay.Assisted)
            return "the run was played with an assist on";

        var cave = DailyCave.Of(day);
        ReplayVerdict verdict;
        try
        {
            verdict = ReplayVerifier.Verify(replay, clockSeed: cave.seed);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the replay could not be played back ({e.GetType().Name})";
        }
        if (verdict.firstCave is { } first && first != cave)
            return $"the run is not of the daily cave of {day:yyyy-MM-dd}";
        if (!verdict.matches)
            return $"the replay does not play back as recorded: {verdict.reason}";
        if (verdict.firstCave == null)
            return "the replay holds no cave";
        if (verdict.end.depthReached != claimedScore)
            return $"the replay reaches cave {verdict.end.depthReached}, not {claimedScore}";
        return null;
    }
}
