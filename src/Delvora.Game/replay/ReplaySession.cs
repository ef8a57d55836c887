using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Physics;

namespace Delvora.Game.Replay;

/// <summary>
/// Follows one engine's runs: a run begins when a cave scene is built while none is under way and
/// ends when the game leaves for another scene (or quits). It hashes the state every
/// <see cref="RunReplay.HashInterval"/> fixed steps and adds up how the run ended. Recording and
/// playback both use it, so a replay is judged by exactly the rules that made it.
/// </summary>
public sealed class ReplaySession
{
    readonly Engine engine;
    readonly bool recording;
    readonly InputRecorder? inputs;
    readonly List<RecordedInput> pendingPauses = new();
    int startCoins, startGems, startKills, deepest;
    float startTime;
    bool pendingFrame;
    NewPlayerMovement? hero;
    ReaperScript? reaper;
    bool heroDown;
    long steps;

    ReplaySession(Engine engine, bool recording)
    {
        this.engine = engine;
        this.recording = recording;
        if (recording)
            inputs = new InputRecorder(Screen.Of(engine));
        engine.Scenes.SceneUnloading += OnSceneUnloading;
        engine.Scenes.SceneLoading += OnSceneLoading;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.FixedStepEnded += OnFixedStep;
        engine.ApplicationPaused += OnPause;
        engine.Quitting += () => Finish("quit");
        Input.FrameBegun += OnFrameBegun;
    }

    /// <summary>Records every run of <paramref name="engine"/>; <see cref="RunFinished"/> hands each one over.</summary>
    public static ReplaySession Record(Engine engine)
    {
        var session = new ReplaySession(engine, recording: true);
        engine.SetService(session);
        return session;
    }

    /// <summary>The engine's recording session, or null where runs are not recorded.</summary>
    public static ReplaySession? Of(Engine engine) => engine.GetService<ReplaySession>();

    /// <summary>Game time at which the run under way began.</summary>
    public float RunStartTime => startTime;

    /// <summary>Raised as each cave of a run begins (its index from 0), before the cave is built.</summary>
    public event Action<int>? CaveStarted;

    /// <summary>Follows a run being played back; its hashes and end are compared by the verifier.</summary>
    internal static ReplaySession Follow(Engine engine) => new(engine, recording: false);

    /// <summary>The run under way, or null between runs.</summary>
    public RunReplay? Current { get; private set; }

    /// <summary>Raised with every run that ended.</summary>
    public event Action<RunReplay>? RunFinished;

    /// <summary>Hashes taken so far in the run under way (playback compares them as they come).</summary>
    internal List<ReplayHash> Hashes => Current?.hashes ?? [];

    /// <summary>The run's frames so far.</summary>
    public int FrameCount { get; private set; }

    InputState Input
    {
        get
        {
            var input = engine.GetService<InputState>();
            if (input == null)
            {
                input = new InputState();
                engine.SetService(input);
            }
            return input;
        }
    }

    void OnSceneLoading(string scene)
    {
        if (scene == SceneNames.Jogo)
        {
            if (Current == null)
                Begin();
            BeginCave();
            deepest = Math.Max(deepest, SaveFile.Shared(engine).getSavedRecordCounter() + 1);
            heroDown = false;
        }
        else if (Current != null)
        {
            Finish(scene == SceneNames.MainMenu ? (heroDown ? "game over" : "menu") : scene);
        }
        hero = null;
    }

    void OnSceneLoaded(string scene)
    {
        if (Current == null)
            return;
        hero = engine.FindObjectOfType<NewPlayerMovement>();
        reaper = null;
        foreach (var o in engine.Objects)
            if ((reaper = o.GetComponent<ReaperScript>()) != null)
                break;
    }

    /// <summary>
    /// A run starts from the state a freshly started game has: the pools an earlier run left
    /// behind (copies moved, bodies slept, rings turned) go with the scene and the cave builds new
    /// ones. Without this, a second run of the same game could not be played back in a fresh one.
    /// </summary>
    void FreshRun()
    {
        foreach (var holder in engine.FindGameObjectsWithTag(Tags.Instantiaters))
            engine.DestroyOnLoad(holder);
    }

    void BeginCave()
    {
        var record = SaveFile.Shared(engine).Record;
        int? launch = LaunchOptions.Of(engine).seed;
        Current!.caves.Add(new ReplayCave
        {
            seed = launch ?? record.currentLevel,
            depth = record.recordCounter,
            startLinha = launch != null ? 0 : engine.Preferences.GetInt(PrefKeys.FirstLinha, 0),
            startColuna = launch != null ? 0 : engine.Preferences.GetInt(PrefKeys.FirstColuna, 0),
            firstFrame = FrameCount + 1,
            startSeconds = engine.Time.time - startTime,
        });
        CaveStarted?.Invoke(Current.caves.Count - 1);
    }

    // What the cave held as it was left: loot still standing, enemies lying dead.
    void OnSceneUnloading(string next)
    {
        if (Current == null && next == SceneNames.Jogo)
            FreshRun();
        if (Current == null || Current.caves.Count == 0 || engine.Scenes.ActiveSceneName != SceneNames.Jogo)
            return;
        var cave = Current.caves[^1];
        foreach (var o in engine.Objects)
        {
            if (!o.activeInHierarchy || o.IsDestroyed)
                continue;
            var at = new Vector2(o.transform.position.X, o.transform.position.Y);
            if (o.GetComponent<PrizeOpen>() != null || o.tag is Tags.Coins or Tags.Gem or Tags.PickObj or Tags.WeaponPickup)
                cave.lootLeft.Add(at);
            else if (o.layer == Layers.DeadEnemy && o.GetComponent<EnemieManager>() != null)
                cave.kills.Add(at);
        }
    }

    void Begin()
    {
        if (engine.Physics is Physics2D physics && !physics.ResetWorld())
            Log.Warn($"a run begins while {physics.bodyCount} bodies and {physics.colliderCount} colliders remain in the physics world; its replay may not play back exactly");
        var store = SaveFile.Shared(engine);
        var record = store.Record;
        var run = new RunReplay
        {
            build = BuildId,
            recordedUtc = DateTime.UtcNow,
            time = engine.Time.Capture(),
            random = engine.Random.Capture(),
            screenWidth = Screen.Of(engine).width,
            screenHeight = Screen.Of(engine).height,
            launchSeed = LaunchOptions.Of(engine).seed,
            debug = LaunchOptions.Of(engine).debug,
        };
        run.seed = run.launchSeed ?? record.currentLevel;
        run.depth = record.recordCounter;
        run.startLinha = run.launchSeed != null ? 0 : engine.Preferences.GetInt(PrefKeys.FirstLinha, 0);
        run.startColuna = run.launchSeed != null ? 0 : engine.Preferences.GetInt(PrefKeys.FirstColuna, 0);
        run.hero = record.player;
        run.weapon = record.weapon;
        run.hat = Array.IndexOf(record.Hats ?? [], 1);
        run.pet = Array.IndexOf(record.pets ?? [], 1);
        if (recording)
        {
            run.save = store.smToByteArray();
            foreach (string key in ReplayPreferences.Ints)
                if (engine.Preferences.HasKey(key))
                    run.preferences.Add(new ReplayPreference(key, ReplayPreferenceKind.Int, intValue: engine.Preferences.GetInt(key)));
            foreach (string key in ReplayPreferences.Floats)
                if (engine.Preferences.HasKey(key))
                    run.preferences.Add(new ReplayPreference(key, ReplayPreferenceKind.Float, floatValue: engine.Preferences.GetFloat(key)));
            foreach (string key in ReplayPreferences.Strings)
                if (engine.Preferences.HasKey(key))
                    run.preferences.Add(new ReplayPreference(key, ReplayPreferenceKind.String, stringValue: engine.Preferences.GetString(key)));
            var draws = new RecordingClockRandom(ClockRandom.Of(engine));
            engine.SetService<ClockRandom>(draws);
            run.clockDraws = draws.Drawn;
        }
        Current = run;
        FrameCount = 0;
        pendingFrame = false;
        pendingPauses.Clear();
        startCoins = record.coins;
        startGems = record.gems;
        startKills = record.mainLevel;
        startTime = engine.Time.time;
        deepest = 0;
        steps = 0;
    }

    /// <summary>Ends the run under way (the game is quitting, or playback reached the last frame).</summary>
    public void Finish(string result)
    {
        var run = Current;
        if (run == null)
            return;
        CloseFrame();
        var record = SaveFile.Shared(engine).Record;
        run.end = new ReplayEnd
        {
            result = result,
            depthReached = deepest,
            coins = Gain(record.coins, startCoins),
            gems = Gain(record.gems, startGems),
            kills = Gain(record.mainLevel, startKills),
            frames = FrameCount,
            playSeconds = engine.Time.time - startTime,
        };
        Current = null;
        if (recording && engine.GetService<ClockRandom>() is RecordingClockRandom draws)
            engine.SetService(draws.Inner);
        RunFinished?.Invoke(run);
    }

    static int Gain(int now, int before) => (int)Math.Clamp((long)now - before, int.MinValue, int.MaxValue);

    void OnFrameBegun(InputState input)
    {
        if (Current == null)
            return;
        CloseFrame();
        FrameCount++;
        if (!recording)
            return;
        var events = inputs!.Collect(input);
        // Most frames have no events: they share the one empty array instead of a new one each.
        var all = pendingPauses.Count + events.Count == 0 ? [] : new RecordedInput[pendingPauses.Count + events.Count];
        pendingPauses.CopyTo(all);
        for (int i = 0; i < events.Count; i++)
            all[pendingPauses.Count + i] = events[i];
        pendingPauses.Clear();
        Current.frames.Add(new ReplayFrame(0, all));
        pendingFrame = true;
    }

    // A frame's length is known once its clock has run; it is written when the next frame begins.
    void CloseFrame()
    {
        if (!pendingFrame || Current == null)
            return;
        int last = Current.frames.Count - 1;
        Current.frames[last] = Current.frames[last] with { seconds = engine.Time.unscaledDeltaTime };
        pendingFrame = false;
    }

    void OnPause(bool paused)
    {
        if (Current != null && recording)
            pendingPauses.Add(new RecordedInput(RecordedInputKind.AppPause, Id: paused ? 1 : 0));
    }

    void OnFixedStep()
    {
        var run = Current;
        if (run == null)
            return;
        if (hero != null && hero.life <= 0)
            heroDown = true;
        steps++;
        if (steps % ReplayCave.RouteInterval == 0 && run.caves.Count > 0 && hero != null)
        {
            var cave = run.caves[^1];
            var p = hero.transform.position;
            cave.route.Add(new Vector2(p.X, p.Y));
            var g = reaper != null && reaper.gameObject.activeInHierarchy ? reaper.transform.position : new System.Numerics.Vector3(float.NaN);
            cave.ghost.Add(new Vector2(g.X, g.Y));
        }
        if (steps % RunReplay.HashInterval == 0)
            run.hashes.Add(new ReplayHash(steps, FrameCount, StateHash.Of(engine)));
    }

    /// <summary>The build a replay must be played on: the game assembly's version and module id.</summary>
    public static string BuildId { get; } =
        typeof(ReplaySession).Assembly.GetName().Version + "+" + typeof(ReplaySession).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}

/// <summary>
/// The preferences a cave reads, kept with each replay so it is played back as it was recorded:
/// the assists (game speed, Ghost countdown, forgiveness, jump timing) and whether held controls
/// toggle change what the same input does.
/// </summary>
public static class ReplayPreferences
{
    public static readonly string[] Ints =
    [
        "firstLinha", "firstColuna", "tutorial",
        .. Access.AssistSettings.Keys, Access.ComfortSettings.HeldControls.key,
    ];
    public static readonly string[] Floats = ["DPI"];
    public static readonly string[] Strings = ["startdate"];
}
