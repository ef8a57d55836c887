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
}

/// <summary>
/// Plays a replay in a fresh headless game: the save record, preferences, clocks and generator as
/// they stood when the run began, then every frame with its recorded length and input and the
/// recorded clock draws. Every state hash and the end must come out as recorded.
/// </summary>
public static class ReplayVerifier
{
    public static ReplayVerdict Verify(RunReplay replay, Assets? assets = null)
    {
        using var host = new HeadlessHost(assets: assets);
        var engine = host.Engine;
        engine.RethrowExceptions = false;
        SpriteAtlas.Register(engine.Assets);
        JogoScene.Register(engine);
        // The scenes a run can leave for end it; nothing of them needs to be built.
        foreach (string scene in new[] { SceneNames.MainMenu, SceneNames.UserNameScene, SceneNames.Tutorial, SceneNames.Startup })
            engine.Scenes.Register(scene, _ => { });

        var record = SaveStreamReader.TryRead(replay.save, SaveSettings.Default.maxListLength, out string? error);
        if (record == null)
            return Refused($"the replay's save record cannot be read: {error}");
        var store = SaveFile.Shared(engine);
        store.saveData(record);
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
        var clock = new PlaybackClockRandom(replay.clockDraws);
        engine.SetService<ClockRandom>(clock);
        var screen = Screen.Of(engine);
        screen.SetSize(replay.screenWidth, replay.screenHeight);

        var session = ReplaySession.Follow(engine);
        ReplayEnd? end = null;
        session.RunFinished += run => end = run.end;
        var input = engine.GetService<InputState>()!;
        input.SetScreenSize(replay.screenWidth, replay.screenHeight);

        engine.Time.Restore(replay.time);
        engine.Random.Restore(replay.random);
        host.Load(SceneNames.Jogo);

        int checkedHashes = 0;
        for (int f = 0; f < replay.frames.Count; f++)
        {
            if (end != null)
                return Differs(f + 1, $"the run ended after frame {f}, {replay.frames.Count - f} frames before the recording did", checkedHashes, end);
            var frame = replay.frames[f];
            foreach (var e in frame.inputs)
                e.FeedTo(engine, input, screen);
            engine.Frame(frame.seconds);
            var made = session.Hashes;
            for (; checkedHashes < made.Count; checkedHashes++)
            {
                if (checkedHashes >= replay.hashes.Count)
                    return Differs(f + 1, $"a state hash after step {made[checkedHashes].step} that the recording does not have", checkedHashes, null);
                var want = replay.hashes[checkedHashes];
                var got = made[checkedHashes];
                if (got != want)
                    return Differs(Math.Min(want.frame, got.frame), $"the state after fixed step {want.step} differs", checkedHashes, null);
            }
            if (clock.Diverged)
                return Differs(f + 1, "the game drew a clock number the recording did not", checkedHashes, null);
        }
        if (end == null)
            session.Finish(replay.end.result);
        end ??= new ReplayEnd();
        int lastFrame = replay.frames.Count;
        if (checkedHashes < replay.hashes.Count)
            return Differs(lastFrame, $"the recording has {replay.hashes.Count - checkedHashes} more state hashes than the playback made", checkedHashes, end);
        if (clock.Used != replay.clockDraws.Count)
            return Differs(lastFrame, $"the recording drew {replay.clockDraws.Count} clock numbers, the playback {clock.Used}", checkedHashes, end);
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
