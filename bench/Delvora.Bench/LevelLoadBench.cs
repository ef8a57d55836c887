using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Delvora.Game;
using Delvora.Game.Access;
using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Bench;

/// <summary>
/// <c>level-load [--rounds N] [--menu-seconds S]</c>: the level scene ("Jogo") built headless,
/// timed from the start of its build to the end of its first frame (the scene's own load timer),
/// without drawing. A first level happens once in a process, so each is measured in a process of
/// its own (this program started again with <c>level-load-once</c>), in turns, N rounds of four cases:
/// <list type="bullet">
/// <item>cold: the level is the first thing the process builds;</item>
/// <item>menu: as the game does it, the services as the game prepares them and the main menu built
/// and run for S seconds of real time (a player reads it before pressing play), then the level;</item>
/// <item>warm: the same with the level warm-up begun as the desktop host begins it;</item>
/// <item>warm, with play pressed 0.2 s into the menu, while the warm-up still runs.</item>
/// </list>
/// The last warm process also builds ten next levels (a new seed each).
/// </summary>
public static class LevelLoadBench
{
    public static void RunPaired(string[] args)
    {
        int rounds = int.Parse(Option(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        double menuSeconds = double.Parse(Option(args, "--menu-seconds") ?? "1.5", CultureInfo.InvariantCulture);
        // One data directory for every process (they run one at a time), its audio cache filled
        // first, as a later start of the game has it: a level's sounds are read, not rendered.
        string dataDir = Path.Combine(Path.GetTempPath(), "delvora-levelload-" + Guid.NewGuid().ToString("N"));
        Log.Console = false;
        SoundClipLoader.RenderAhead(Assets.Default(), dataDir).Wait();
        Console.WriteLine($"load average at start: {StartupBench.LoadAverage()}");
        try
        {
            Measure(rounds, menuSeconds, dataDir);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static void Measure(int rounds, double menuSeconds, string dataDir)
    {
        string seconds = menuSeconds.ToString(CultureInfo.InvariantCulture);
        var cases = new (string Label, string[] Args)[]
        {
            ("cold: the first thing the process builds", ["cold", "0"]),
            ($"after {menuSeconds:0.0} s of the main menu, no warm-up", ["menu", seconds]),
            ($"after {menuSeconds:0.0} s of the main menu, warm-up after its first frame", ["warm", seconds]),
            ("play pressed 0.2 s into the menu, the warm-up still running", ["warm", "0.2"]),
        };
        var runs = cases.Select(_ => new List<Once>()).ToList();
        var next = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // In turns, starting with another case each round, so load that comes and goes weighs on all alike.
            for (int k = 0; k < cases.Length; k++)
            {
                int c = (k + r) % cases.Length;
                bool last = r == rounds - 1 && c == 2;
                var once = Child(["level-load-once", .. cases[c].Args, "--data-dir", dataDir, .. (last ? ["--next", "10"] : Array.Empty<string>())]);
                runs[c].Add(once);
                next.AddRange(once.Next);
            }
        }
        Console.WriteLine($"first level, median of {rounds} processes each (build start -> end of its first frame, headless):");
        for (int c = 0; c < cases.Length; c++)
            Report(cases[c].Label, runs[c]);
        if (next.Count > 0)
            Console.WriteLine($"  next levels (after the warm case): median {StartupBench.Median(next):0.0} ms (range {next.Min():0.0}-{next.Max():0.0})");
        Console.WriteLine($"load average at end: {StartupBench.LoadAverage()}");
    }

    static void Report(string label, List<Once> runs)
    {
        Console.WriteLine($"  {label}: {StartupBench.Median(runs.Select(r => r.Ms).ToList()):0.0} ms, of which compiling {StartupBench.Median(runs.Select(r => r.JitMs).ToList()):0.0} ms"
            + $" ({StartupBench.Median(runs.Select(r => (double)r.JitMethods).ToList()):0} methods)   [{string.Join(" ", runs.Select(r => r.Ms.ToString("0", CultureInfo.InvariantCulture)))}]"
            + (runs.Any(r => r.WarmUp != null) ? $"; warm-up done before play in {runs.Count(r => r.WarmUp == "before")} of {runs.Count}" : "")
            + (runs.Any(r => r.SlowestMenuFrameMs > 0) ? $"; the menu's slowest frame {StartupBench.Median(runs.Select(r => r.SlowestMenuFrameMs).ToList()):0.0} ms" : ""));
    }

    sealed record Once(double Ms, double JitMs, long JitMethods, double SlowestMenuFrameMs, List<double> Next)
    {
        /// <summary>"before" or "during" the level's build, or null without a warm-up.</summary>
        public string? WarmUp { get; set; }
    }

    static Once Child(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LevelLoadBench).Assembly.Location);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Once? result = null;
        var next = new List<double>();
        foreach (string line in output.Split('\n'))
        {
            string[] f = line.Trim().Split(' ');
            if (f is ["first", var ms, var jit, var methods, var menuFrame])
                result = new Once(D(ms), D(jit), long.Parse(methods, CultureInfo.InvariantCulture), D(menuFrame), next);
            else if (f is ["next", var n])
                next.Add(D(n));
            else if (f is ["warmup", var when, ..] && result != null)
                result.WarmUp = when;
        }
        return result ?? throw new InvalidOperationException($"level-load-once {string.Join(" ", args)} gave no figure (exit {p.ExitCode}):\n{output}");
    }

    static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// <c>level-load-once cold|menu|warm SECONDS [--data-dir DIR] [--next N] [--jitted]</c>: one first
    /// level in this process; prints "first MS JIT_MS JIT_METHODS SLOWEST_MENU_FRAME_MS", with a
    /// warm-up "warmup before|during MS COMPLETED", with <c>--next</c> a "next MS" line for each next
    /// level, and with <c>--jitted</c> the methods the runtime compiled during the first level.
    /// </summary>
    public static void RunOnce(string[] args)
    {
        BenchLog.WarningsOnly();
        string mode = args.Length > 1 ? args[1] : "cold";
        bool afterMenu = mode is "menu" or "warm";
        double menuSeconds = afterMenu && args.Length > 2 ? D(args[2]) : 0;
        int nextLevels = int.Parse(Option(args, "--next") ?? "0", CultureInfo.InvariantCulture);
        string dataDir = Option(args, "--data-dir") ?? Path.Combine(Path.GetTempPath(), "delvora-levelload-" + Guid.NewGuid().ToString("N"));
        // What an earlier process left (save, preferences: the next cave's start block) goes; the audio cache stays.
        if (Directory.Exists(dataDir))
            foreach (string file in Directory.GetFiles(dataDir))
                File.Delete(file);
        var store = new SaveStore(dataDir, CatalogueSizes.Default);
        store.saveUserName("Bench");
        store.saveData(store.Record);
        double slowestMenuFrame = 0;
        using (var host = new HeadlessHost(dataDir, frameSeconds: 1f / 90f, seed: 3))
        {
            var engine = host.Engine;
            engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
            if (afterMenu)
            {
                // The game's services as the desktop game prepares them, less the window's and the sound's.
                SpriteAtlas.Register(engine.Assets);
                AccessSettings.Apply(engine);
                PlayerControls.Apply(engine);
                StartScene.Register(engine);
                StartupScene.Register(engine);
            }
            JogoScene.Register(engine);
            if (afterMenu)
            {
                host.Load(MainMenuScene.Name);
                // The menu's frames at the game's rate for the time the player looks at it.
                var shown = Stopwatch.StartNew();
                for (int frame = 0; shown.Elapsed.TotalSeconds < menuSeconds; frame++)
                {
                    long f0 = Stopwatch.GetTimestamp();
                    host.Step();
                    // The first frame is the menu's start; the others are what the player sees while the warm-up runs.
                    if (frame > 0)
                        slowestMenuFrame = Math.Max(slowestMenuFrame, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                    // As the desktop host does after each frame it presents: the warm-up begins after the menu's first.
                    if (mode == "warm")
                        LevelWarmUp.AfterFrameDrawn(engine);
                    var left = TimeSpan.FromSeconds(1 / 90.0) - Stopwatch.GetElapsedTime(f0);
                    if (left > TimeSpan.Zero)
                        Thread.Sleep(left);
                }
            }
            using var jitted = args.Contains("--jitted") ? new JitListener() : null;
            for (int i = 0; i <= nextLevels; i++)
            {
                engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 100 + i });
                var jit0 = JitInfo.GetCompilationTime(currentThread: true);
                long methods0 = JitInfo.GetCompiledMethodCount(currentThread: true);
                bool warmedUp = LevelWarmUp.Of(engine)?.Done.IsCompleted ?? false;
                host.Load(JogoScene.Name);
                host.Step();
                double ms = engine.FindObjectOfType<SceneLoadTimer>()?.elapsedMs ?? double.NaN;
                if (i == 0)
                {
                    double jit = (JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds;
                    long methods = JitInfo.GetCompiledMethodCount(currentThread: true) - methods0;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {ms:0.00} {jit:0.00} {methods} {slowestMenuFrame:0.00}"));
                    if (jitted != null)
                        lock (jitted.Methods)
                            foreach (var (thread, method) in jitted.Methods)
                                Console.WriteLine($"jitted on thread {thread}: {method}");
                    if (engine.GetService<LevelWarmUp>() is { } warmUp)
                    {
                        warmUp.Done.Wait();
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warmup {(warmedUp ? "before" : "during")} {warmUp.ElapsedMs:0.0} {warmUp.Completed}"));
                    }
                }
                else
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"next {ms:0.00}"));
            }
        }
        if (Option(args, "--data-dir") == null)
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
