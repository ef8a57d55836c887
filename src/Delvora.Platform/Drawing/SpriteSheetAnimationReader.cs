/*
 * Turns the text of a .anim file into animation states, looking up each frame by name in the list
 * the caller passes. Parse walks the lines and checks name, rate and mode in that order, then
 * passes each frame token to Expand, which unfolds ranges and holds into plain frame names. Faults
 * are added to the caller's list and the line is left out, while later lines are still read.
 * SpriteSheetLoader.Read compares the error count before and after, so one bad line rejects the
 * whole sheet.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Delvora.Platform.Drawing;

/// <summary>
/// Reads a sprite's .anim file: one state a line, "name fps loop|once frame frame ...", '#'
/// comments. A frame token may be a range "run0..5" (run0 to run5) and may end in "*N" to hold
/// that frame for N ticks. Faults go to the error list with line and column.
/// </summary>
public static partial class SpriteSheetAnimationReader
{
    /// <summary>Most ticks one token may hold a frame; more is a typing error.</summary>
    public const int MaxHold = 64;

    /// <summary>
    /// The lazy prefix leaves all the digits before the dots to "from": "run10..12" splits into
    /// "run", 10 and 12, not "run1", 0 and 12.
    /// </summary>
    [GeneratedRegex(@"^(?<prefix>.*?)(?<from>\d+)\.\.(?<to>\d+)$")]
    private static partial Regex RangePattern();

    public static List<SpriteSheetAnimation> Parse(string text, string file, IReadOnlyList<SpriteSheetFrame> frames,
        List<PaletteGridError> errors)
    {
        // Frame names must be unique, since ToDictionary throws on a repeated key.
        var byName = frames.ToDictionary(f => f.Name, StringComparer.Ordinal);
        var result = new List<SpriteSheetAnimation>();
        string[] lines = PaletteGrid.SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = lines[i];
            string line = PaletteGrid.StripComment(raw);
            string[] t = PaletteGrid.Tokens(line);
            if (t.Length == 0)
                continue;
            // Three tokens are enough: "nothing 1 once" gives a valid state with no frames.
            if (t.Length < 3)
            {
                errors.Add(new PaletteGridError(file, lineNo, 0, 1, $"state \"{t[0]}\" needs a rate and loop or once: \"{line.Trim()}\""));
                continue;
            }
            string name = t[0];
            // Only accepted states are compared, so a name whose first line was rejected can still
            // be defined further down.
            if (result.Any(a => a.Name == name))
            {
                errors.Add(new PaletteGridError(file, lineNo, 0, 1, $"state \"{name}\" is defined twice"));
                continue;
            }
            // Written as !(fps > 0) so that NaN fails too; the SpriteSheetAnimation constructor
            // throws on a rate of zero or less.
            if (!float.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) || !(fps > 0) || !float.IsFinite(fps))
            {
                errors.Add(new PaletteGridError(file, lineNo, 0, Column(raw, t, 1), $"state \"{name}\": rate \"{t[1]}\" is not a number of frames per second above 0"));
                continue;
            }
            if (t[2] is not ("loop" or "once"))
            {
                errors.Add(new PaletteGridError(file, lineNo, 0, Column(raw, t, 2), $"state \"{name}\": \"{t[2]}\" should be loop or once"));
                continue;
            }

            var shown = new List<SpriteSheetFrame>();
            bool ok = true;
            for (int k = 3; k < t.Length; k++)
            {
                foreach (string? frameName in Expand(t[k], out string? fault))
                {
                    if (frameName == null || !byName.TryGetValue(frameName, out var frame))
                    {
                        // A null fault means the token was well formed but names an unknown frame.
                        string why = fault ?? $"frame \"{frameName}\" does not exist in the sprite";
                        errors.Add(new PaletteGridError(file, lineNo, 0, Column(raw, t, k), $"state \"{name}\": {why}"));
                        ok = false;
                        // Leaves this token only; the following tokens are still checked, so a
                        // line can report one fault for each bad token.
                        break;
                    }
                    shown.Add(frame);
                }
            }
            if (ok)
                result.Add(new SpriteSheetAnimation(name, shown, fps, t[2] == "loop"));
        }
        return result;
    }

    /// <summary>Frame names of one token; a null entry (with <paramref name="fault"/>) marks a malformed token.</summary>
    static IEnumerable<string?> Expand(string token, out string? fault)
    {
        fault = null;
        int hold = 1;
        int star = token.LastIndexOf('*');
        if (star >= 0)
        {
            // NumberStyles.None accepts digits only, so "run0*", "run0*-1" and "run0* 2" style
            // holds fail here.
            if (!int.TryParse(token.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out hold) || hold < 1 || hold > MaxHold)
            {
                fault = $"\"{token}\": the hold after '*' must be a whole number from 1 to {MaxHold}";
                return [null];
            }
            token = token[..star];
        }
        var names = new List<string?>();
        Match m = RangePattern().Match(token);
        if (m.Success)
        {
            string prefix = m.Groups["prefix"].Value;
            int from = int.Parse(m.Groups["from"].Value, CultureInfo.InvariantCulture);
            // Allows up to 256 frames in one range; equal ends, as in "run3..3", give a single
            // frame.
            if (!int.TryParse(m.Groups["to"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int to) || to < from || to - from > 255)
            {
                fault = $"\"{token}\" is not a range of frames from low to high";
                return [null];
            }
            for (int n = from; n <= to; n++)
                names.Add(prefix + n.ToString(CultureInfo.InvariantCulture));
        }
        else
            names.Add(token);
        // Each name is repeated in place, so "run0..1*2" plays run0, run0, run1, run1.
        return names.SelectMany(n => Enumerable.Repeat(n, hold)).ToList();
    }

    /// <summary>
    /// Finds the 1-based column by stepping over the earlier tokens in turn, so a repeated word is
    /// not mistaken for its first use: in "run 8 loop run", index 3 gives 12, not 1.
    /// </summary>
    static int Column(string raw, string[] tokens, int index)
    {
        int at = 0;
        for (int k = 0; k <= index; k++)
        {
            at = raw.IndexOf(tokens[k], at, StringComparison.Ordinal);
            if (k < index)
                at += tokens[k].Length;
        }
        return at + 1;
    }
}
