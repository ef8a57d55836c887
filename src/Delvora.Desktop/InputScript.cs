using System.Globalization;
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Desktop;

/// <summary>
/// Timed input for tests and demonstrations, one event a line, "FRAME ACTION ARGUMENTS"
/// (frame 1 is the first frame; '#' starts a comment):
/// <list type="bullet">
/// <item><c>press CONTROL</c>, <c>release CONTROL</c>, <c>tap CONTROL</c> (press, and release a frame later): named controls, as keys and on-screen buttons press them;</item>
/// <item><c>click X Y</c> (down, and up a frame later), <c>down X Y [ID]</c>, <c>move X Y [ID]</c>, <c>up [ID]</c>: a pointer at reference coordinates of the 320 × 180 layout, top-left origin, scaled to the window by its height;</item>
/// <item><c>type TEXT</c>: the rest of the line typed as characters; <c>key NAME</c>: an editing key (Backspace, Enter, …).</item>
/// </list>
/// A script is for tests and demonstrations, so a mistake must not pass silently: a line that
/// cannot be read, or a control the game does not have, makes the whole script fail with the
/// reasons (<see cref="Errors"/>), and the game does not start.
/// </summary>
sealed class InputScript
{
    public const float ReferenceWidth = 320f;
    public const float ReferenceHeight = 180f;

    public enum Kind { Press, Release, PointerDown, PointerMove, PointerUp, Type, Key }

    public readonly record struct Step(int Frame, Kind Kind, string Text, Vector2 At, int Pointer, TextKey Key);

    public InputScript(IReadOnlyList<Step> steps, IReadOnlyList<string>? errors = null)
    {
        Steps = steps;
        Errors = errors ?? [];
    }

    /// <summary>Every step, in frame order (steps of one frame keep their file order).</summary>
    public IReadOnlyList<Step> Steps { get; }

    /// <summary>One line per mistake ("script demo.txt line 3: …"); a script with any cannot be played.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Reads the script at <paramref name="path"/>; a file that cannot be read gives a script with that one error.</summary>
    public static InputScript Load(string path, IReadOnlyCollection<string> controls)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string reason = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            return new InputScript([], [$"script {path} cannot be read: {reason}"]);
        }
        return Parse(lines, Path.GetFileName(path), controls);
    }

    /// <summary>Reads the lines of a script; <paramref name="controls"/> are the names press, release and tap accept.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string name, IReadOnlyCollection<string> controls)
    {
        var steps = new List<Step>();
        var errors = new List<string>();
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            string body = (hash >= 0 ? line[..hash] : line).Trim();
            if (body.Length == 0)
                continue;
            string? error = ParseLine(body, steps, controls);
            if (error != null)
                errors.Add($"script {name} line {n + 1}: {error} (\"{body}\")");
        }
        // A stable sort: steps of one frame stay in file order.
        return new InputScript(steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToList(), errors);
    }

    static string? ParseLine(string body, List<Step> steps, IReadOnlyCollection<string> controls)
    {
        string[] parts = body.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
            return "expected FRAME ACTION";
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            return $"\"{parts[0]}\" is not a frame number (1 or more)";
        string action = parts[1].ToLowerInvariant();
        string rest = parts.Length > 2 ? parts[2] : "";
        string[] args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (action)
        {
            case "press" or "release" or "tap":
                if (args.Length != 1)
                    return $"{action} needs one control name";
                if (!controls.Contains(args[0]))
                    return $"unknown control \"{args[0]}\" (controls: {string.Join(", ", controls)})";
                steps.Add(new Step(frame, action == "release" ? Kind.Release : Kind.Press, args[0], default, 0, default));
                if (action == "tap")
                    steps.Add(new Step(frame + 1, Kind.Release, args[0], default, 0, default));
                return null;
            case "click" or "down" or "move":
                if (args.Length is < 2 or > 3 || !Real(args[0], out float x) || !Real(args[1], out float y))
                    return $"{action} needs X Y (reference pixels){(action == "click" ? "" : " and an optional pointer id")}";
                int id = 0;
                if (args.Length == 3 && (action == "click" || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out id)))
                    return $"\"{args[2]}\" is not a pointer id";
                var at = new Vector2(x, y);
                if (action == "move")
                {
                    steps.Add(new Step(frame, Kind.PointerMove, "", at, id, default));
                    return null;
                }
                steps.Add(new Step(frame, Kind.PointerDown, "", at, id, default));
                if (action == "click")
                    steps.Add(new Step(frame + 1, Kind.PointerUp, "", at, id, default));
                return null;
            case "up":
                int upId = 0;
                if (args.Length > 1 || (args.Length == 1 && !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out upId)))
                    return "up takes an optional pointer id";
                steps.Add(new Step(frame, Kind.PointerUp, "", default, upId, default));
                return null;
            case "type":
                if (rest.Length == 0)
                    return "type needs text";
                steps.Add(new Step(frame, Kind.Type, rest, default, 0, default));
                return null;
            case "key":
                if (args.Length != 1 || !Enum.TryParse(args[0], ignoreCase: true, out TextKey key) || !Enum.IsDefined(key))
                    return $"key needs one of {string.Join(", ", Enum.GetNames<TextKey>())}";
                steps.Add(new Step(frame, Kind.Key, "", default, 0, key));
                return null;
            default:
                return $"unknown action \"{parts[1]}\"";
        }
    }

    static bool Real(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
