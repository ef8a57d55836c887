using System.Diagnostics;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Game.Scenes;

/// <summary>
/// The first level of a process pays for work done only once: code compiled on first use, the
/// data assets' JSON metadata, the content files read from disk, the sprite sheets parsed. While
/// a menu is shown, this builds throwaway levels ("Jogo", one for each theme of the first
/// difficulty, where every run from the menu starts) in a scratch engine of its own (its own data
/// directory, assets, random generator and physics world) on a background thread at low
/// priority, and runs their first frames, so that work is done before the player presses play.
/// <para>
/// What it shares with the game is only what is safe between threads: the runtime's compiled
/// code, the serializer's metadata cache, the physics library behind its lock. Its log lines are
/// dropped (the game's own build writes its own). When the game's level is built,
/// <see cref="HandOver"/> (on the game's thread) gives it the parsed sprite sheets, which are the
/// same as the level would read itself; nothing else of the scratch levels reaches the game, so
/// the level, its random draws and its physics are exactly those of a level built without it.
/// </para>
/// </summary>
public sealed class LevelWarmUp
{
    /// <summary>Frames each scratch level runs: its first frame starts the cave, the next ones the hero's and enemies' first steps.</summary>
    public const int Frames = 3;

    /// <summary>The scratch levels' cave.</summary>
    public const int Seed = 1;

    readonly string contentRoot;
    readonly Stopwatch watch = new();
    volatile bool stopRequested;
    volatile int levelsBuilt;
    List<(string Path, SpriteSheet Sheet, SpriteAtlas? Atlas)>? prepared; // written by the worker, read after Done
    string? failure;
    bool reported;

    LevelWarmUp(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>The scratch engine's data directory, removed when the warm-up ends.</summary>
    public string ScratchFolder { get; } = Path.Combine(Path.GetTempPath(), "delvora-warmup-" + Guid.NewGuid().ToString("N"));

    /// <summary>Ends when the scratch levels have been built and removed (or the warm-up stopped or failed).</summary>
    public Task Done { get; private set; } = Task.CompletedTask;

    /// <summary>True when it ran to the end (not stopped, no failure); read it once <see cref="Done"/> has ended.</summary>
    public bool Completed { get; private set; }

    /// <summary>True when its thread was started (a game that began in the level keeps one that never is).</summary>
    public bool Begun { get; private set; }

    /// <summary>Scratch levels built so far.</summary>
    public int LevelsBuilt => levelsBuilt;

    /// <summary>Milliseconds the warm-up took; read it once <see cref="Done"/> has ended.</summary>
    public double ElapsedMs => watch.Elapsed.TotalMilliseconds;

    /// <summary>The warm-up of this engine, or null when none was begun.</summary>
    public static LevelWarmUp? Of(Engine engine) => engine.GetService<LevelWarmUp>();

    /// <summary>
    /// Starts the warm-up for <paramref name="live"/>'s content on a background thread and keeps it
    /// as the engine's service. Once per engine: a second call returns the first warm-up. Call it
    /// on the game's thread, after the first frame is drawn (it must not compete with the start).
    /// </summary>
    public static LevelWarmUp Begin(Engine live)
    {
        if (Of(live) is { } begun)
            return begun;
        var warmUp = new LevelWarmUp(live.Assets.Root) { Begun = true };
        live.SetService(warmUp);
        var done = new TaskCompletionSource();
        warmUp.Done = done.Task;
        var thread = new Thread(() =>
        {
            warmUp.Run();
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "level warm-up",
        };
        thread.Start();
        Log.Info("level warm-up begun");
        return warmUp;
    }

    /// <summary>
    /// Called by the windowed host after each frame it has drawn and presented: begins the warm-up
    /// after the first frame of a menu (any scene but the start-up screen, which opens the main
    /// menu, and the level), so it competes with neither the start nor the menu's first frame.
    /// A game whose first level came before any menu (started in the level) needs none.
    /// </summary>
    public static void AfterFrameDrawn(Engine live)
    {
        if (Of(live) != null)
            return;
        string scene = live.Scenes.ActiveSceneName;
        if (scene == JogoScene.Name)
            live.SetService(new LevelWarmUp(live.Assets.Root) { reported = true }); // never begun: the level's code is warm already
        else if (scene.Length > 0 && scene != StartupScene.Name)
            Begin(live);
    }

    /// <summary>Asks the warm-up to stop after its current step; it never waits.</summary>
    public void Stop() => stopRequested = true;

    /// <summary>Stops the warm-up and waits up to <paramref name="timeout"/> for it to remove its scratch folder (the game is quitting).</summary>
    public void Finish(TimeSpan timeout)
    {
        Stop();
        Done.Wait(timeout);
    }

    void Run()
    {
        watch.Start();
        string scratch = ScratchFolder;
        try
        {
            using (Log.MuteThisThread())
                Build(scratch);
            Completed = !stopRequested;
        }
        catch (Exception e)
        {
            // The warm-up only saves time: whatever goes wrong in it, the game's level is built as without it.
            failure = e.Message;
        }
        finally
        {
            watch.Stop();
            try
            {
                if (Directory.Exists(scratch))
                    Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        // The scratch levels leave tens of megabytes behind; a background collection now keeps
        // them from adding to the game's peak when its own level grows the heap.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    void Build(string scratch)
    {
        if (stopRequested)
            return;
        var assets = new Assets(contentRoot);
        // A returning player's record, so a scratch level plays as a level, not a first visit.
        var store = new SaveStore(scratch, CatalogueSizes.FromAssets(assets));
        store.saveUserName("WarmUp");
        store.saveData(store.Record);
        using var host = new HeadlessHost(scratch, assets: assets, seed: Seed);
        var engine = host.Engine;
        engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
        JogoScene.Register(engine);
        // The menu starts every run at depth 0: its first cave has one of the first difficulty's themes.
        var names = new ThemeLibrary(assets).MapNames();
        foreach (string theme in names.Length > 0 ? names[0].names : [""])
        {
            if (stopRequested)
                return;
            engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = Seed });
            host.Load(JogoScene.Name);
            if (theme.Length > 0 && engine.FindObjectOfType<TerrainManager>() is { } terrain)
                (terrain.mapLevel, terrain.mapName) = (0, theme);
            for (int i = 0; i < Frames && !stopRequested; i++)
                host.Step();
            levelsBuilt++;
        }
        var sheets = new List<(string Path, SpriteSheet Sheet, SpriteAtlas? Atlas)>();
        var atlases = assets.Loaded<SpriteAtlas>().ToDictionary(a => a.Path, a => a.Asset, StringComparer.Ordinal);
        foreach (var (path, sheet) in assets.Loaded<SpriteSheet>())
            if (!sheet.IsFallback)
                sheets.Add((path, sheet, atlases.GetValueOrDefault(path)));
        // Once into a cache of its own, so the hand-over's code is compiled here, not in the level.
        Adopt(sheets, new Assets(contentRoot));
        prepared = sheets;
    }

    /// <summary>
    /// Called on the game's thread as its level's build begins. A finished warm-up hands over the
    /// sprite sheets its levels read (each with its atlas) that the game has not read yet, so the
    /// level does not parse them again; sheets that could not be read are left out, so the game's
    /// own load logs what is wrong with them. A warm-up still running is asked to stop: the level
    /// is built as without it. Returns how many sheets were handed over.
    /// </summary>
    public int HandOver(Assets live)
    {
        if (!Done.IsCompleted)
        {
            Stop();
            Report($"level warm-up: still running when the level was built ({LevelsBuilt} scratch levels built); stopped");
            return 0;
        }
        var sheets = prepared;
        prepared = null;
        int n = sheets == null ? 0 : Adopt(sheets, live);
        Report(failure != null ? $"level warm-up: stopped on an unexpected error: {failure}"
            : $"level warm-up: {LevelsBuilt} scratch levels built in {ElapsedMs:0} ms; {n} sprite sheets handed over");
        return n;
    }

    void Report(string line)
    {
        if (reported)
            return;
        reported = true;
        if (failure != null)
            Log.Warn(line);
        else
            Log.Info(line);
    }

    static int Adopt(List<(string Path, SpriteSheet Sheet, SpriteAtlas? Atlas)> sheets, Assets into)
    {
        int n = 0;
        foreach (var (path, sheet, atlas) in sheets)
        {
            if (into.IsLoaded<SpriteSheet>(path))
                continue;
            into.Adopt(path, sheet);
            n++;
            if (atlas != null && !into.IsLoaded<SpriteAtlas>(path))
                into.Adopt(path, atlas);
        }
        return n;
    }
}
