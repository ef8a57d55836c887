using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;

namespace Delvora.Game.Replay;

/// <summary>What playing a replay back headless found.</summary>
public sealed record ReplayVerdict
{
    public bool matches { get; init; }
    /// <summary>The first frame (from 1) whose state differs from the recording's, or 0.</summary>
    public int firstDifferentFrame { get; init; }
    public string reason { get; init; } = "";
    public int hashesChecked { get; init; }
    /// <summary>How the played-back run ended.</summary>
    public ReplayEnd end { get; init; } = new();
    /// <summary>The first cave as the playback built it (not as the recording names it), once one was built.</summary>
    public LevelGen.CaveCode? firstCave { get; init; }
}

/// <summary>
/// A replay being played in a fresh engine: the save record, preferences, clocks and generator as
/// they stood when the run began, then every frame with its recorded length and input and the
/// recorded clock draws. The verifier runs it headless; the desktop game shows it in the window.
/// </summary>
public sealed class ReplayPlayback
{
    readonly Engine engine;
    readonly InputState input;
    readonly Screen screen;

    ReplayPlayback(Engine engine, RunReplay replay, ReplaySession session, PlaybackClockRandom clock)
    {
        this.engine = engine;
        Replay = replay;
        Session = session;
        Clock = clock;
        screen = Screen.Of(engine);
        input = engine.GetService<InputState>()!;
        session.RunFinished += run =>
        {
            End = run.end;
            Played = run;
        };
    }

    public RunReplay Replay { get; }
    public ReplaySession Session { get; }
    public PlaybackClockRandom Clock { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>How the played run ended, once it has.</summary>
    public ReplayEnd? End { get; private set; }

    /// <summary>The run as the playback made it, once it has ended.</summary>
    public RunReplay? Played { get; private set; }

    /// <summary>The first cave the playback built, or null before one was.</summary>
    public LevelGen.CaveCode? FirstCave => (Played ?? Session.Current)?.caves is { Count: > 0 } caves
        ? new LevelGen.CaveCode(caves[0].seed, caves[0].depth, caves[0].startLinha, caves[0].startColuna)
        : null;

    public bool Finished => Frame >= Replay.frames.Count || End != null;

    /// <summary>The scenes a run can leave for; registered empty, since leaving ends it.</summary>
    public static readonly string[] EndScenes = [SceneNames.MainMenu, SceneNames.UserNameScene, SceneNames.Tutorial, SceneNames.Startup];

    /// <summary>
    /// Sets a fresh engine (its data directory a throwaway one) up as the run began and builds
    /// its first cave; null with a reason when the replay's record cannot be read.
    /// With <paramref name="expectedClock"/>, every clock draw must also be that source's.
    /// </summary>
    public static ReplayPlayback? Start(Engine engine, RunReplay replay, out string error, ClockRandom? expectedClock = null)
    {
        SpriteAtlas.Register(engine.Assets);
        JogoScene.Register(engine);
        foreach (string scene in EndScenes)
            if (!engine.Scenes.Exists(scene))
                engine.Scenes.Register(scene, _ => { });

        var record = SaveStreamReader.TryRead(replay.save, SaveSettings.Default.maxListLength, out string? why);
        if (record == null)
        {
            error = $"the replay's save record cannot be read: {why}";
            return null;
        }
        SaveFile.Shared(engine).saveData(record);
        foreach (var p in replay.preferences)
        {
            switch (p.kind)
            {
                case ReplayPreferenceKind.Int: engine.Preferences.SetInt(p.key, p.intValue); break;
                case ReplayPreferenceKind.Float: engine.Preferences.SetFloat(p.key, p.floatValue); break;
                default: engine.Preferences.SetString(p.key, p.stringValue); break;
            }
        }
        engine.SetService(new LaunchOptions { scene = SceneNames.Jogo, seed = replay.launchSeed, debug = replay.debug });
        var clock = new PlaybackClockRandom(replay.clockDraws, expectedClock);
        engine.SetService<ClockRandom>(clock);
        Screen.Of(engine).SetSize(replay.screenWidth, replay.screenHeight);
        var session = ReplaySession.Follow(engine);
        var playback = new ReplayPlayback(engine, replay, session, clock);
        playback.input.SetScreenSize(replay.screenWidth, replay.screenHeight);

        engine.Time.Restore(replay.time);
        engine.Random.Restore(replay.random);
        engine.Scenes.LoadNow(SceneNames.Jogo);
        error = "";
        return playback;
    }

    /// <summary>Plays the next recorded frame: its input, then the frame at its recorded length.</summary>
    public void StepFrame()
    {
        if (Finished)
            return;
        var frame = Replay.frames[Frame++];
        foreach (var e in frame.inputs)
            e.FeedTo(engine, input, screen);
        engine.Frame(frame.seconds);
    }

    /// <summary>Ends the played run where the recording ended without leaving the cave (the game quit).</summary>
    public void FinishRun()
    {
        if (End == null)
            Session.Finish(Replay.end.result);
    }
}

/// <summary>Plays a replay back headless; every state hash and the end must come out as recorded.</summary>
public static class ReplayVerifier
{
    /// <summary>
    /// Plays <paramref name="replay"/> back. With <paramref name="clockSeed"/> (a daily cave's
    /// seed), its clock draws must also be the ones a clock seeded so would give.
    /// </summary>
    public static ReplayVerdict Verify(RunReplay replay, Assets? assets = null, int? clockSeed = null)
    {
        using var host = new HeadlessHost(assets: assets);
        var engine = host.Engine;
        engine.RethrowExceptions = false;
        var playback = ReplayPlayback.Start(engine, replay, out string error,
            clockSeed is int seed ? new SeededClockRandom(seed) : null);
        if (playback == null)
            return Refused(error);
        return Play(playback, replay) with { firstCave = playback.FirstCave };
    }

    static ReplayVerdict Play(ReplayPlayback playback, RunReplay replay)
    {
        int checkedHashes = 0;
        while (!playback.Finished)
        {
            playback.StepFrame();
            int f = playback.Frame;
            var made = playback.Session.Hashes;
            for (; checkedHashes < made.Count; checkedHashes++)
            {
                if (checkedHashes >= replay.hashes.Count)
                    return Differs(f, $"a state hash after step {made[checkedHashes].step} that the recording does not have", checkedHashes, null);
                var want = replay.hashes[checkedHashes];
                var got = made[checkedHashes];
                if (got != want)
                    return Differs(Math.Min(want.frame, got.frame), $"the state after fixed step {want.step} differs", checkedHashes, null);
            }
            if (playback.Clock.DivergedFromExpected)
                return Differs(f, "a clock number of the recording does not follow the day's seed", checkedHashes, null);
            if (playback.Clock.Diverged)
                return Differs(f, "the game drew a clock number the recording did not", checkedHashes, null);
        }
        if (playback.End != null && playback.Frame < replay.frames.Count)
            return Differs(playback.Frame + 1,
                $"the run ended after frame {playback.Frame}, {replay.frames.Count - playback.Frame} frames before the recording did", checkedHashes, playback.End);
        playback.FinishRun();
        var end = playback.End ?? new ReplayEnd();
        int lastFrame = replay.frames.Count;
        if (checkedHashes < replay.hashes.Count)
            return Differs(lastFrame, $"the recording has {replay.hashes.Count - checkedHashes} more state hashes than the playback made", checkedHashes, end);
        if (playback.Clock.Used != replay.clockDraws.Count)
            return Differs(lastFrame, $"the recording drew {replay.clockDraws.Count} clock numbers, the playback {playback.Clock.Used}", checkedHashes, end);
        if (end with { playSeconds = 0 } != replay.end with { playSeconds = 0 })
            return Differs(lastFrame, $"the run ended otherwise: recorded {Describe(replay.end)}, played {Describe(end)}", checkedHashes, end);
        return new ReplayVerdict { matches = true, hashesChecked = checkedHashes, end = end };
    }

    static string Describe(ReplayEnd e) =>
        $"{e.result}, depth {e.depthReached}, {e.coins} coins, {e.gems} gems, {e.kills} kills, {e.frames} frames";

    static ReplayVerdict Refused(string reason) => new() { matches = false, reason = reason };

    static ReplayVerdict Differs(int frame, string reason, int hashes, ReplayEnd? end) =>
        new() { matches = false, firstDifferentFrame = frame, reason = reason, hashesChecked = hashes, end = end ?? new ReplayEnd() };
}
