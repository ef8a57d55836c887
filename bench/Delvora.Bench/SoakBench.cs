using System.Diagnostics;
using System.Globalization;
using System.Text;
using Delvora.Game.Progress;

namespace Delvora.Bench;

/// <summary>
/// <c>soak [--minutes N] [--game [LABEL=]DLL]... [--silent] [--keep]</c>: the desktop game played by a
/// script for N minutes (10 by default) beside the bare program, all started at once, each's
/// resident memory (VmRSS, and its anonymous and mapped-file parts) read from /proc every 10 s. The player starts
/// at the main menu, presses PLAY and plays: runs both ways, jumps, attacks; every 40 s the debug
/// commands put the hero at the totem key (picking it up) and at the exit portal, so the run goes
/// a cave deeper. The save gives the hero lives enough not to die on the way. The game gets an
/// audio device that takes the sound and discards it (an ALSA "null" device), so music and sounds
/// are loaded and played as on a player's machine; <c>--silent</c> leaves it without one.
/// Reports memory after 1 minute and at the end, their ratio, and the caves the run reached;
/// <c>--keep</c> keeps the folder with each process's log and data directory.
/// Needs a display (run it under xvfb-run).
/// </summary>
public static class SoakBench
{
    const int SampleSeconds = 10;
    const int FramesPerSecond = 90;
    /// <summary>Frames between two caves: the debug commands take the hero on every 40 s.</summary>
    const int CaveFrames = 40 * FramesPerSecond;

    sealed class Player(string label, string log)
    {
        public string Label { get; } = label;
        public StreamWriter Log { get; } = new(log) { AutoFlush = true };
        public Process? Process;
        public readonly List<(int Seconds, double RssMiB, double AnonMiB, double FileMiB)> Samples = [];
        public int Caves, GameOvers;
    }

    public static void Run(string[] args)
    {
        int minutes = int.Parse(Option(args, "--minutes") ?? "10", CultureInfo.InvariantCulture);
        bool silent = args.Contains("--silent");
        bool keep = args.Contains("--keep");
        var games = StartupBench.Games(args);

        string root = Path.Combine(Path.GetTempPath(), "delvora-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            Console.WriteLine($"load average at start: {StartupBench.LoadAverage()}");
            int seconds = minutes * 60;
            int frames = (seconds + 30) * FramesPerSecond;
            string home = AudioHome(root, silent);
            string script = Path.Combine(root, "soak.txt");
            File.WriteAllText(script, Script(frames));

            var runs = new List<Player> { Start(new Player("bare", Path.Combine(root, "bare.log")), typeof(SoakBench).Assembly.Location, ["bare-window", frames.ToString(CultureInfo.InvariantCulture)], home) };
            for (int g = 0; g < games.Count; g++)
            {
                string data = Prepare(root, g, games[g].Dll);
                runs.Add(Start(new Player(games[g].Label, Path.Combine(root, $"{games[g].Label}.log")), games[g].Dll, ["--debug", "--data-dir", data, "--scene", "MainMenu", "--script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture)], home));
            }

            for (int t = SampleSeconds; t <= seconds; t += SampleSeconds)
            {
                Thread.Sleep(SampleSeconds * 1000);
                foreach (var run in runs)
                    if (run.Process is { HasExited: false } p && Resident(p.Id) is { } m)
                        run.Samples.Add((t, m.Rss, m.Anon, m.File));
            }
            foreach (var run in runs)
            {
                if (run.Process is { HasExited: false } p)
                    p.Kill(entireProcessTree: true);
                run.Process?.WaitForExit();
                lock (run.Log)
                    run.Log.Dispose();
            }

            Console.WriteLine($"resident memory (MiB) after 1 minute and after {minutes}, every {SampleSeconds} s; its anonymous and mapped-file parts in brackets");
            foreach (var run in runs)
                Report(run);
            Console.WriteLine($"load average at end: {StartupBench.LoadAverage()}");
        }
        finally
        {
            if (keep)
                Console.WriteLine($"kept: {root}");
            else
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
        }
    }

    static void Report(Player run)
    {
        var at1 = run.Samples.FirstOrDefault(s => s.Seconds == 60);
        var last = run.Samples.LastOrDefault();
        if (at1.Seconds == 0 || last.Seconds == 0)
        {
            Console.WriteLine($"  {run.Label}: too few samples ({run.Samples.Count}); the process ended early (exit {run.Process?.ExitCode})");
            return;
        }
        string caves = run.Label == "bare" ? "" : $"; {run.Caves} caves, {run.GameOvers} game overs";
        Console.WriteLine($"  {run.Label}: {at1.RssMiB:0.0} -> {last.RssMiB:0.0} = {last.RssMiB / at1.RssMiB:0.000} x  [anonymous {at1.AnonMiB:0.0} -> {last.AnonMiB:0.0}, mapped files {at1.FileMiB:0.0} -> {last.FileMiB:0.0}]{caves}");
        Console.WriteLine("    " + string.Join(" ", run.Samples.Select(s => s.RssMiB.ToString("0.0", CultureInfo.InvariantCulture))));
    }

    static Player Start(Player run, string dll, string[] args, string? home)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        if (home != null)
            info.Environment["HOME"] = home;
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (run.Log)
                run.Log.WriteLine(e.Data);
            if (e.Data.Contains("ready: its first frame was drawn", StringComparison.Ordinal) && e.Data.Contains("\"Jogo\"", StringComparison.Ordinal))
                Interlocked.Increment(ref run.Caves);
            if (e.Data.Contains("game over:", StringComparison.Ordinal))
                Interlocked.Increment(ref run.GameOvers);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        run.Process = p;
        return run;
    }

    // A home folder whose ALSA setting opens a device that discards the sound (or, silent, none at all).
    static string AudioHome(string root, bool silent)
    {
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), silent
            ? "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n"
            : "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }

    // A data directory as a player's after some play: sounds rendered, tutorial done, a save with many lives.
    static string Prepare(string root, int g, string dll)
    {
        string data = Path.Combine(root, "data" + g.ToString(CultureInfo.InvariantCulture));
        var warm = StartupBench.Measure(dll, ["--data-dir", data, "--scene", "MainMenu", "--frames", "900"]);
        if (warm.ExitCode != 0)
            Console.WriteLine($"  warm-up run of {dll} ended with {warm.ExitCode}");
        // A second start renders what the first did not finish in the background; the player
        // types a name on the name screen, as a first start asks (so it reaches the cloud copy too).
        string name = Path.Combine(root, "name.txt");
        File.WriteAllText(name, "60 type Soak\n80 key Enter\n");
        StartupBench.Measure(dll, ["--data-dir", data, "--scene", "MainMenu", "--script", name, "--frames", "900"]);
        var store = new SaveStore(data, CatalogueSizes.Default);
        if (string.IsNullOrEmpty(store.getSavedUserName()))
            Console.WriteLine($"  the name screen did not take the name for {dll}");
        store.saveLifeData(999);
        store.saveData(store.Record);
        string prefs = Path.Combine(data, "preferences.json");
        var node = File.Exists(prefs) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject() : new System.Text.Json.Nodes.JsonObject();
        node["tutorial"] = new System.Text.Json.Nodes.JsonObject { ["int"] = 1 };
        File.WriteAllText(prefs, node.ToJsonString());
        return data;
    }

    /// <summary>The soak's input: PLAY after 1.5 s, then a 5 s pattern of play, and every 40 s the way to the next cave.</summary>
    internal static string Script(int frames)
    {
        (int At, string What)[] pattern =
        [
            (0, "press right"), (0, "tap jump"), (45, "tap jump"), (90, "tap jump"), (135, "tap jump"), (180, "tap jump"),
            (200, "release right"), (220, "press left"), (225, "tap jump"), (270, "tap jump"), (300, "tap attack"),
            (315, "tap jump"), (360, "tap jump"), (405, "tap jump"), (420, "release left"),
        ];
        // Twice to the key (the hero may fall out of its reach before the first pick), then the portal.
        (int At, string What)[] descend =
        [
            (0, "tap debugTotem"), (2, "tap pick"), (4, "tap pick"), (20, "tap debugTotem"), (22, "tap pick"), (24, "tap pick"),
            (60, "tap debugPortal"),
        ];
        const int Block = 450, First = 400;
        var text = new StringBuilder("# the main menu's PLAY after 1.5 s\n135 tap navSubmit\n");
        for (int f = First; f + Block <= frames; f += Block)
        {
            bool down = (f - First + Block) % CaveFrames == 0;
            foreach (var (at, what) in down ? descend : pattern)
                text.Append(CultureInfo.InvariantCulture, $"{f + at} {what}\n");
        }
        return text.ToString();
    }

    static (double Rss, double Anon, double File)? Resident(int pid)
    {
        try
        {
            double rss = -1, anon = -1, file = 0;
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = Kib(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                    anon = Kib(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("RssShmem:", StringComparison.Ordinal))
                    file += Kib(line);
            }
            return rss < 0 ? null : (rss, anon, file);
        }
        catch (IOException)
        {
            return null;
        }

        static double Kib(string line) => double.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
