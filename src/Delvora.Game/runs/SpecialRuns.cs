using System.Globalization;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Replay;
using Delvora.Platform;

namespace Delvora.Game.Runs;

public enum RunKind
{
    /// <summary>The cave of the day (<see cref="DailyCave"/>): its later caves follow its seed, so everyone plays the same run.</summary>
    Daily,
    /// <summary>A cave named by a code; started deeper than the first cave it is practice and sets no record.</summary>
    CaveCode,
}

/// <summary>A run started from the game-mode screen or the command line on a named cave.</summary>
public sealed record SpecialRun(RunKind kind, CaveCode cave, DateOnly date)
{
    /// <summary>A run started deeper than the first cave never beats the record or reaches a board.</summary>
    public bool CountsForRecord => cave.depth == 0;
}

/// <summary>
/// Starts daily-cave and cave-code runs and follows them to their end, where a daily result goes
/// into the <see cref="DailyHistory"/>. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class SpecialRuns
{
    readonly Engine engine;
    bool following;

    SpecialRuns(Engine engine) => this.engine = engine;

    public static SpecialRuns Of(Engine engine)
    {
        var runs = engine.GetService<SpecialRuns>();
        if (runs == null)
        {
            runs = new SpecialRuns(engine);
            engine.SetService(runs);
        }
        return runs;
    }

    /// <summary>The special run under way, or null during an ordinary run or none.</summary>
    public SpecialRun? Current { get; private set; }

    /// <summary>The last daily result written (for the game-mode screen).</summary>
    public DailyResult? LastDaily { get; private set; }

    /// <summary>A daily run ended: its result as kept, and its replay where runs are recorded.</summary>
    public event Action<DailyResult, RunReplay?>? DailyEnded;

    /// <summary>
    /// Whether the run's depth beats the saved record and may be reported: never for a practice
    /// run, never for an assisted one. An assisted run does not raise the local record either: the
    /// record decides which depths reach the board (only one above it is reported) and travels with
    /// the cloud save, so an assisted depth kept there would shut later unassisted runs out of the
    /// board and stand as the player's best.
    /// </summary>
    public static bool BeatsRecord(Engine engine, SaveFile sf) =>
        sf.getSavedRecord() < sf.getSavedRecordCounter() && (engine.GetService<SpecialRuns>()?.Current?.CountsForRecord ?? true)
        && !Access.AssistSettings.IsAssisted(engine.Preferences);

    public DailyHistory History() => DailyHistory.Load(engine.DataDirectory);

    /// <summary>Starts today's daily cave; a refusal (no life left) comes back as the message to show.</summary>
    public string? StartDaily(DateOnly utcDate) => Start(new SpecialRun(RunKind.Daily, DailyCave.Of(utcDate), utcDate));

    /// <summary>Starts the cave a code names; a refusal comes back as the message to show.</summary>
    public string? StartCode(string typed, DateOnly utcDate)
    {
        if (!CaveCode.TryParse(typed, out var cave, out string error))
            return error;
        return Start(new SpecialRun(RunKind.CaveCode, cave, utcDate));
    }

    string? Start(SpecialRun run)
    {
        var sf = SaveFile.Shared(engine);
        if (sf.getSavedLife() <= 0)
            return "No lives left: the main menu offers more";
        sf.saveCurrentLevelData(run.cave.seed);
        sf.saveRecordCounterData(run.cave.depth);
        sf.saveHasRevivedData(false);
        engine.Preferences.SetInt(PrefKeys.FirstLinha, run.cave.startLinha);
        engine.Preferences.SetInt(PrefKeys.FirstColuna, run.cave.startColuna);
        engine.Preferences.SetString(PrefKeys.StartDate, DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        engine.Preferences.Save();
        if (run.kind == RunKind.Daily)
            engine.SetService<ClockRandom>(new SeededClockRandom(run.cave.seed));
        Current = run;
        Follow();
        Log.Info($"{(run.kind == RunKind.Daily ? "daily cave " + run.date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "cave code")} {run.cave}: seed {run.cave.seed}, depth {run.cave.depth}");
        engine.Scenes.LoadScene(SceneNames.Jogo);
        return null;
    }

    void Follow()
    {
        if (following)
            return;
        following = true;
        if (ReplaySession.Of(engine) is { } session)
            session.RunFinished += run => Ended(run.end.depthReached, run.end.playSeconds, run);
        else
            engine.Scenes.SceneLoading += scene =>
            {
                if (scene != SceneNames.Jogo && Current != null)
                    Ended(SaveFile.Shared(engine).getSavedRecordCounter() + 1, 0, null);
            };
    }

    void Ended(int depth, float seconds, RunReplay? replay)
    {
        var run = Current;
        if (run == null)
            return;
        Current = null;
        if (engine.GetService<ClockRandom>() is SeededClockRandom)
            engine.SetService(new ClockRandom());
        if (run.kind != RunKind.Daily)
            return;
        LastDaily = History().Add(run.date, depth, seconds, Access.AssistSettings.IsAssisted(engine.Preferences));
        DailyEnded?.Invoke(LastDaily, replay);
    }
}
