using System.Diagnostics;
using Delvora.Game.Progress;

namespace Delvora.Tests.Desktop;

/// <summary>Starts the built desktop game under xvfb-run with a fresh data directory and collects what it did.</summary>
sealed class DesktopGame : IDisposable
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    /// <summary>How long a run may take before it is ended as hung.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>The game's Delvora.dll built with the same configuration as the tests, or null.</summary>
    public static string? GamePath { get; } = FindGame();

    /// <summary>Why a desktop test cannot run on this machine, or null where it can.</summary>
    public static string? SkipReason =>
        XvfbRun == null ? "xvfb-run is not installed, so the desktop game cannot be started here (.ci/run installs xvfb and Mesa)"
        : GamePath == null ? "the desktop game is not built next to these tests (build Delvora.sln first)"
        : null;

    public DesktopGame()
    {
        Folder = Path.Combine(Path.GetTempPath(), "delvora-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataDir = Path.Combine(Folder, "data");
    }

    public string Folder { get; }
    public string DataDir { get; }
    public string LogFile => Path.Combine(DataDir, "delvora.log");

    /// <summary>The virtual screen's size (and, after <see cref="UseWindow"/>, the window's).</summary>
    public (int Width, int Height) ScreenSize { get; private set; } = (WindowWidth, WindowHeight);

    /// <summary>Opens the game's window at this size (through the remembered window size) on a screen just as large.</summary>
    public void UseWindow(int width, int height)
    {
        ScreenSize = (width, height);
        Directory.CreateDirectory(DataDir);
        string prefs = Path.Combine(DataDir, "preferences.json");
        var node = System.IO.File.Exists(prefs)
            ? System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(prefs))!.AsObject()
            : new System.Text.Json.Nodes.JsonObject();
        node["windowWidth"] = new System.Text.Json.Nodes.JsonObject { ["int"] = width };
        node["windowHeight"] = new System.Text.Json.Nodes.JsonObject { ["int"] = height };
        System.IO.File.WriteAllText(prefs, node.ToJsonString());
    }

    /// <summary>Makes the virtual screen this size, whatever size the window is opened at.</summary>
    public void UseScreen(int width, int height) => ScreenSize = (width, height);

    /// <summary>Extra environment variables for the game's process.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    /// <summary>
    /// Points the game's ALSA at a device of its own: a "null" one that takes the sound and
    /// discards it (so the audio output path runs on machines without a sound card), or one that
    /// cannot be opened (so the game must run silent).
    /// </summary>
    public void UseAudioDevice(bool working)
    {
        string home = Path.Combine(Folder, "home");
        Directory.CreateDirectory(home);
        System.IO.File.WriteAllText(Path.Combine(home, ".asoundrc"), working
            ? "pcm.!default { type null }\nctl.!default { type hw card 0 }\n"
            : "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        Environment["HOME"] = home;
    }

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Where the screenshot of this name is written.</summary>
    public string Shot(string name) => File(name + ".png");

    /// <summary>The options that take a screenshot of each name at its frame.</summary>
    public IEnumerable<string> Screenshots(IEnumerable<(string name, int frame)> shots)
    {
        foreach (var (name, frame) in shots)
        {
            yield return "--screenshot";
            yield return $"{frame}:{Shot(name)}";
        }
    }

    /// <summary>
    /// Saves a player who has played before (so no scene sends a newcomer to the name screen),
    /// with whatever else <paramref name="setUp"/> puts in the record.
    /// </summary>
    public void SavePlayer(string name = "Tester", Action<SaveStore>? setUp = null)
    {
        var store = new SaveStore(DataDir, CatalogueSizes.Default);
        store.saveUserName(name);
        setUp?.Invoke(store);
        Assert.True(store.saveData(store.Record));
    }

    /// <summary>Stores a preference in the data directory before the game starts.</summary>
    public void SetPreference(string key, int value)
    {
        var prefs = new Delvora.Platform.Preferences(Path.Combine(DataDir, "preferences.json"));
        prefs.SetInt(key, value);
        prefs.Save();
    }

    public string WriteScript(params string[] lines)
    {
        string path = File("script.txt");
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    public sealed record Result(int ExitCode, string Output, string Log);

    /// <summary>Why the game cannot be started at all (without a display) on this machine, or null where it can.</summary>
    public static string? NotBuiltReason =>
        GamePath == null ? "the desktop game is not built next to these tests (build Delvora.sln first)" : null;

    /// <summary>Runs the game to its end with these arguments (the data directory is added).</summary>
    public Result Run(params string[] args) =>
        Start(XvfbRun!, [.. XvfbArguments(ScreenSize.Width, ScreenSize.Height, Folder), "dotnet", GamePath!, "--data-dir", DataDir, .. args], display: true);

    static int servers;

    /// <summary>
    /// xvfb-run's options for a virtual screen of this size. Each run starts looking for a free
    /// display at a number of its own: tests run side by side, and two xvfb-run started at once
    /// from the same number can both take it, so that one game finds no display. The X
    /// authority file lives in the test's own folder: left to itself, xvfb-run makes a folder in
    /// the shared temporary directory and exits with 5, whatever the game did, when it cannot
    /// remove it again.
    /// </summary>
    public static string[] XvfbArguments(int width, int height, string folder)
    {
        int n = Interlocked.Increment(ref servers);
        int first = 200 + System.Environment.ProcessId % 50 * 100 + n % 100;
        string auth = Path.Combine(folder, $"Xauthority-{n}");
        return ["-a", "-n", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", auth, "-s", $"-screen 0 {width}x{height}x24"];
    }

    /// <summary>Runs the game as in a session without any display (no X server, no Wayland), exactly these arguments.</summary>
    public Result RunWithoutDisplay(params string[] args) => Start("dotnet", [GamePath!, .. args], display: false);

    Result Start(string program, IEnumerable<string> args, bool display)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (k, v) in Environment)
            psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Timeout.TotalSeconds} s:\n{stderr.Result}");
        }
        string log = System.IO.File.Exists(LogFile) ? System.IO.File.ReadAllText(LogFile) : "";
        return new Result(p.ExitCode, stdout.Result + stderr.Result, log);
    }

    /// <summary>Leaves the folder (screenshots, log) in place after the test, to look at.</summary>
    public bool Keep { get; set; }

    public void Dispose()
    {
        if (Keep)
        {
            Console.WriteLine("kept: " + Folder);
            return;
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (string dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && System.IO.File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    static string? FindGame()
    {
        // Tests run from tests/Delvora.Tests/bin/CONFIG/TFM; the game is built to src/Delvora.Desktop/bin/CONFIG/TFM.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent?.Name ?? "Debug";
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (!System.IO.File.Exists(Path.Combine(dir.FullName, "Delvora.sln")))
                continue;
            string game = Path.Combine(dir.FullName, "src", "Delvora.Desktop", "bin", config, tfm, "Delvora.dll");
            return System.IO.File.Exists(game) ? game : null;
        }
        return null;
    }
}
