using System.Globalization;
using System.Text;

namespace Delvora.Desktop;

/// <summary>The command line, parsed.</summary>
sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }

    /// <summary>The script's path, and its events (read and checked before the window opens).</summary>
    public string? Script { get; init; }
    public InputScript? Input { get; init; }

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public bool Debug { get; init; }

    /// <summary>The Delvora server to play with (null: the preference "OnlineServer", else the local account).</summary>
    public string? Online { get; init; }

    /// <summary>A replay file to show instead of playing (<c>--replay FILE</c>).</summary>
    public string? Replay { get; init; }

    /// <summary>A cave code to start a run in (<c>--cave-code CODE</c>).</summary>
    public string? CaveCode { get; init; }

    /// <summary>The options' texts as typed (null where an option was not given).</summary>
    public sealed record Given(string? DataDir, string? Scene, string? Seed, string? Script, string? Frames, IReadOnlyList<string> Screenshots, bool Debug,
        string? Replay = null, string? CaveCode = null);

    /// <summary>
    /// Checks every option: null, with one line per mistake in <paramref name="errors"/>, when any is
    /// wrong (an unknown scene, a seed or frame count that is not a whole number, a screenshot that is
    /// not FRAME:PATH, a script that is missing or has a mistake in it).
    /// </summary>
    public static DesktopOptions? Read(Given given, IReadOnlyList<string> scenes, IReadOnlyCollection<string> controls, out List<string> errors)
    {
        errors = new List<string>();
        if (given.Scene != null && !scenes.Contains(given.Scene))
        {
            string? near = scenes.FirstOrDefault(s => string.Equals(s, given.Scene, StringComparison.OrdinalIgnoreCase));
            errors.Add(near != null
                ? $"--scene: there is no scene \"{given.Scene}\"; did you mean \"{near}\"?"
                : $"--scene: there is no scene \"{given.Scene}\" (scenes: {string.Join(", ", scenes)})");
        }
        int? seed = null;
        if (given.Seed != null)
        {
            if (int.TryParse(given.Seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                seed = s;
            else
                errors.Add($"--seed: \"{given.Seed}\" is not a whole number from {int.MinValue} to {int.MaxValue}");
        }
        int frames = 0;
        if (given.Frames != null && (!int.TryParse(given.Frames, NumberStyles.None, CultureInfo.InvariantCulture, out frames)))
            errors.Add($"--frames: \"{given.Frames}\" is not a frame count (0 or more; 0 runs until the window is closed)");
        var shots = new List<ScreenshotRequest>();
        foreach (string text in given.Screenshots)
        {
            var request = ScreenshotRequest.Parse(text, out string? error);
            if (request == null)
                errors.Add($"--screenshot: {error}");
            else
                shots.Add(request);
        }
        InputScript? input = null;
        if (given.Script != null)
        {
            input = InputScript.Load(given.Script, controls);
            errors.AddRange(input.Errors.Select(e => $"--script: {e}"));
        }
        if (errors.Count > 0)
            return null;
        return new DesktopOptions
        {
            DataDir = given.DataDir,
            Scene = given.Scene,
            Seed = seed,
            Script = given.Script,
            Input = input,
            Frames = frames,
            Screenshots = shots,
            Debug = given.Debug,
            Replay = given.Replay,
            CaveCode = given.CaveCode,
        };
    }

    /// <summary>What --help adds after the options: the scenes, what --frames 0 means, the script format.</summary>
    public static string HelpDetails(IReadOnlyList<string> scenes, IReadOnlyCollection<string> controls)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Scenes (--scene NAME; without it the game starts in \"Startup\", which leads to the main menu):");
        sb.AppendLine("  " + string.Join(", ", scenes));
        sb.AppendLine();
        sb.AppendLine("--frames 0, or no --frames, runs until the window is closed; N > 0 quits after frame N (saving as a close does).");
        sb.AppendLine();
        sb.AppendLine("Script format (--script FILE): one event a line, \"FRAME ACTION ARGUMENTS\"; frame 1 is the first, # starts a comment:");
        sb.AppendLine("  20 press jump      hold a control; 35 release jump lets go; 40 tap attack presses for one frame");
        sb.AppendLine("  50 click 230 64    pointer down and up at reference pixels (320 x 180 layout, top-left origin)");
        sb.AppendLine("  60 down 200 104 1  pointer 1 down; then 62 move 215 104 1 and 64 up 1");
        sb.AppendLine("  70 type Mara       characters typed; 71 key Backspace an editing key");
        sb.AppendLine("  Controls: " + string.Join(", ", controls));
        sb.AppendLine("  A line that cannot be read or an unknown control stops the game before it starts (exit code 2).");
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 the game ended normally, 1 it could not run (no display, an unexpected error), 2 a mistake on the command line.");
        return sb.ToString();
    }
}

/// <summary>Write the window's picture at the end of frame <see cref="Frame"/> (1 is the first frame) to <see cref="Path"/>.</summary>
sealed record ScreenshotRequest(int Frame, string Path)
{
    /// <summary>Reads "FRAME:PATH"; null with a reason for anything else.</summary>
    public static ScreenshotRequest? Parse(string text, out string? error)
    {
        error = null;
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"\"{text}\" is not FRAME:PATH";
            return null;
        }
        if (!int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, null, out int frame) || frame < 1)
        {
            error = $"\"{text[..colon]}\" is not a frame number (1 or more)";
            return null;
        }
        return new ScreenshotRequest(frame, text[(colon + 1)..]);
    }
}
