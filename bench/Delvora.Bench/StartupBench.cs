using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>
/// Start-up and memory of the game's process against a bare Raylib-cs program that opens the
/// same window (same size, title, flags, frame rate and audio device) and draws a frame of the
/// same kind (a 320 × 180 target scaled to the window, with text), measured side by side as
/// separate processes, in turns. Time is taken outside the process: from just before the process
/// is started to the moment its "first frame drawn" line arrives. Memory is the peak resident set
/// (VmHWM), read from /proc while the process runs. Needs a display (run it under xvfb-run).
/// </summary>
public static class StartupBench
{
    const string FirstFrameMark = "first frame drawn";
    const int Width = 1280, Height = 720;

    /// <summary>The bare program: <c>bare-window FRAMES</c>.</summary>
    public static void RunBare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Delvora");
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(90);
        var target = Raylib.LoadRenderTexture(320, 180);
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(20, 16, 24, 255));
            Raylib.DrawRectangle(f % 300, 90, 16, 16, Color.Gold);
            Raylib.DrawText("Delvora", 120, 40, 20, Color.RayWhite);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 320, -180), new Rectangle(0, 0, Width, Height), default, 0, Color.White);
            Raylib.EndDrawing();
            if (f == 1)
            {
                using var self = Process.GetCurrentProcess();
                Console.Error.WriteLine($"{FirstFrameMark} {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
            }
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    /// <summary>One run's figures: milliseconds to the first frame (−1 when it never came) and the peak resident set in MiB.</summary>
    public readonly record struct RunResult(double FirstFrameMs, double PeakMiB, int ExitCode, string? SceneReady);

    /// <summary>Starts <c>dotnet DLL ARGS</c> and measures it.</summary>
    public static RunResult Measure(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        double first = -1;
        string? ready = null;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (first < 0 && e.Data != null && e.Data.Contains(FirstFrameMark, StringComparison.Ordinal))
                first = clock.Elapsed.TotalMilliseconds;
            if (ready == null && e.Data != null && e.Data.Contains("ready: its first frame was drawn", StringComparison.Ordinal))
                ready = e.Data[(e.Data.IndexOf("drawn", StringComparison.Ordinal) + 6)..];
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double peak = 0;
        while (!process.WaitForExit(50))
            peak = Math.Max(peak, PeakMiB(process.Id));
        process.WaitForExit();
        return new RunResult(first, peak, process.ExitCode, ready);
    }

    static double PeakMiB(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// <c>startup-paired [--game [LABEL=]DLL]... [--rounds N] [--level-seconds S]</c>: start-up to
    /// the main menu's first frame (a first start with an empty data directory, and a later start
    /// with the directory of a previous run), then the peak memory after S seconds in a level. Two
    /// or more games (a build before and after a change) are measured in the same rounds.
    /// </summary>
    public static void RunPaired(string[] args)
    {
        var games = Games(args);
        int rounds = int.Parse(Option(args, "--rounds") ?? "10", CultureInfo.InvariantCulture);
        int levelSeconds = int.Parse(Option(args, "--level-seconds") ?? "60", CultureInfo.InvariantCulture);
        string bench = typeof(StartupBench).Assembly.Location;
        string root = Path.Combine(Path.GetTempPath(), "delvora-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"load average at start: {LoadAverage()}");
            var bare = new List<double>();
            double bareMem = 0;
            var cold = games.Select(_ => new List<double>()).ToList();
            var later = games.Select(_ => new List<double>()).ToList();
            var laterMem = new double[games.Count];
            string Warm(int g) => Path.Combine(root, "warm" + g.ToString(CultureInfo.InvariantCulture));
            // Each warm data directory gets its save, preferences and caches from one run first.
            // A build with an audio cache gets runs until the cache holds every sound file.
            for (int g = 0; g < games.Count; g++)
            {
                string content = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(games[g].Dll))!, "content");
                int sounds = new[] { "Sounds", "Music" }.Sum(f => Directory.Exists(Path.Combine(content, f)) ? Directory.GetFiles(Path.Combine(content, f), "*.json").Length : 0);
                string cache = Path.Combine(Warm(g), "AudioCache");
                for (int run = 0; run < 6; run++)
                {
                    Measure(games[g].Dll, ["--data-dir", Warm(g), "--scene", "MainMenu", "--frames", "900"]);
                    if (!Directory.Exists(cache) || Directory.GetFiles(cache, "*.pcm").Length >= sounds)
                        break;
                }
            }

            for (int r = 0; r < rounds; r++)
            {
                var runs = new List<Action>
                {
                    () => { var m = Measure(bench, ["bare-window", "60"]); bare.Add(m.FirstFrameMs); bareMem = Math.Max(bareMem, m.PeakMiB); },
                };
                for (int g = 0; g < games.Count; g++)
                {
                    int k = g;
                    string fresh = Path.Combine(root, $"cold{k}-{r}");
                    runs.Add(() => cold[k].Add(Measure(games[k].Dll, ["--data-dir", fresh, "--scene", "MainMenu", "--frames", "60"]).FirstFrameMs));
                    runs.Add(() =>
                    {
                        var m = Measure(games[k].Dll, ["--data-dir", Warm(k), "--scene", "MainMenu", "--frames", "60"]);
                        later[k].Add(m.FirstFrameMs);
                        laterMem[k] = Math.Max(laterMem[k], m.PeakMiB);
                    });
                }
                // A different order each round, so a slow moment of the machine falls on each alike.
                for (int i = 0; i < runs.Count; i++)
                    runs[(i + r) % runs.Count]();
            }
            double b = Median(bare);
            Console.WriteLine($"start to first frame of the main menu, median of {rounds} runs; peak memory over those runs");
            Console.WriteLine($"  bare: {b:0} ms, {bareMem:0} MiB   [{Runs(bare)}]");
            for (int g = 0; g < games.Count; g++)
            {
                Console.WriteLine($"  {games[g].Label} later start: {Median(later[g]):0} ms ({Median(later[g]) / b:0.00} x), {laterMem[g]:0} MiB ({laterMem[g] / bareMem:0.00} x)   [{Runs(later[g])}]");
                Console.WriteLine($"  {games[g].Label} first start: {Median(cold[g]):0} ms ({Median(cold[g]) / b:0.00} x)   [{Runs(cold[g])}]");
            }

            if (levelSeconds > 0)
            {
                string frames = (levelSeconds * 90).ToString(CultureInfo.InvariantCulture);
                var bareLevel = Measure(bench, ["bare-window", frames]);
                Console.WriteLine($"peak memory after {levelSeconds} s: bare {bareLevel.PeakMiB:0} MiB");
                for (int g = 0; g < games.Count; g++)
                {
                    var level = Measure(games[g].Dll, ["--data-dir", Warm(g), "--scene", "Jogo", "--seed", "1", "--frames", frames]);
                    Console.WriteLine($"  {games[g].Label} in a level: {level.PeakMiB:0} MiB ({level.PeakMiB / bareLevel.PeakMiB:0.00} x); the level's first frame {level.SceneReady}");
                    // As a player comes to it: the main menu for 1.5 s (its background work included), PLAY, then the level.
                    var played = Measure(games[g].Dll, ["--data-dir", PlayedDirectory(Warm(g), root, g), "--script", MenuToLevelScript(root), "--frames", (levelSeconds * 90 + 135 + 180).ToString(CultureInfo.InvariantCulture)]);
                    Console.WriteLine($"  {games[g].Label} in a level entered from the menu: {played.PeakMiB:0} MiB ({played.PeakMiB / bareLevel.PeakMiB:0.00} x)");
                }
            }
            Console.WriteLine($"load average at end: {LoadAverage()}");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    // A copy of a warm data directory whose player has played the tutorial, so PLAY leads to a cave.
    static string PlayedDirectory(string warm, string root, int g)
    {
        string dir = Path.Combine(root, "played" + g.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(warm, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(warm, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        string prefs = Path.Combine(dir, "preferences.json");
        var node = File.Exists(prefs) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject() : new System.Text.Json.Nodes.JsonObject();
        node["tutorial"] = new System.Text.Json.Nodes.JsonObject { ["int"] = 1 };
        File.WriteAllText(prefs, node.ToJsonString());
        return dir;
    }

    static string MenuToLevelScript(string root)
    {
        string file = Path.Combine(root, "menu-to-level.txt");
        File.WriteAllText(file, "# PLAY, the menu's main choice, after 1.5 s\n135 tap navSubmit\n");
        return file;
    }

    /// <summary>The games named by <c>--game [LABEL=]DLL</c> options; the game built beside this program when none is.</summary>
    internal static List<(string Label, string Dll)> Games(string[] args)
    {
        var games = new List<(string Label, string Dll)>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != "--game")
                continue;
            string v = args[i + 1];
            int eq = v.IndexOf('=', StringComparison.Ordinal);
            games.Add(eq > 0 ? (v[..eq], v[(eq + 1)..]) : ("game", v));
        }
        if (games.Count == 0)
            games.Add(("game", Path.Combine(AppContext.BaseDirectory, "Delvora.dll")));
        return games;
    }

    static string Runs(List<double> values) => string.Join(" ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Where(v => v >= 0).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    internal static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
