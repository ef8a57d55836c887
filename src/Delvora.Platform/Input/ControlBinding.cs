using System.Text;

namespace Delvora.Platform.Input;

/// <summary>
/// The table from named controls ("left", "jump", …) to the keys and gamepad inputs that hold
/// them, in <see cref="InputNames"/>' backend-neutral names. The backend polls the listed inputs
/// every frame and reports each control with <see cref="InputState.SetControl"/>; on-screen
/// buttons with the same control name (<see cref="UI.Button.control"/>) are then pressed and
/// released exactly as a finger would.
/// </summary>
public sealed class ControlBinding
{
    /// <summary>One control and what holds it.</summary>
    public sealed record Entry(string Control, IReadOnlyList<string> Keys, IReadOnlyList<string> Gamepad);

    readonly List<Entry> entries = new();

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>
    /// Adds (or replaces) a control's inputs. Names that are neither a known key nor a known
    /// gamepad input are logged and left out, so a typo cannot bind something unexpected.
    /// </summary>
    public ControlBinding Bind(string control, IEnumerable<string> keys, IEnumerable<string>? gamepad = null)
    {
        var k = Checked(control, keys, InputNames.IsKey, "key");
        var g = Checked(control, gamepad ?? [], InputNames.IsGamepad, "gamepad input");
        int at = entries.FindIndex(e => e.Control == control);
        var entry = new Entry(control, k, g);
        if (at >= 0)
            entries[at] = entry;
        else
            entries.Add(entry);
        return this;
    }

    static string[] Checked(string control, IEnumerable<string> names, Func<string, bool> known, string kind)
    {
        var kept = new List<string>();
        foreach (var n in names)
        {
            if (known(n))
                kept.Add(n);
            else
                Log.Warn($"control binding: \"{n}\" is not a {kind} name; left out of \"{control}\"");
        }
        return kept.ToArray();
    }

    public Entry? Find(string control) => entries.Find(e => e.Control == control);

    /// <summary>The table as Markdown (control, keys, gamepad), for the README.</summary>
    public string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("| Control | Keys | Gamepad |\n|---|---|---|\n");
        foreach (var e in entries)
            sb.Append("| ").Append(e.Control).Append(" | ").Append(string.Join(", ", e.Keys))
              .Append(" | ").Append(string.Join(", ", e.Gamepad)).Append(" |\n");
        return sb.ToString();
    }
}
