using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>
/// The files the game could not use in this run (the save, the preferences), waiting to be told
/// to the player, each once: a notice stays until the player closes it, then never comes back in
/// this run. One per engine, made on first use; it listens to the save store for a file set
/// aside and for the cloud merge that may bring the progress back.
/// </summary>
public sealed class FileNotices
{
    /// <summary>Whether the cloud copy brought the progress of a lost save back.</summary>
    public enum Cloud { Checking, Restored, NotRestored }

    /// <summary>One file problem and, for the save, what the cloud copy did about it.</summary>
    public sealed class Notice(FileProblem problem, bool isSave)
    {
        public FileProblem Problem { get; } = problem;
        public bool IsSave { get; } = isSave;
        internal bool restored;
    }

    // The merge's progress line written once the downloaded record has replaced the loaded one.
    const string ReplacedLine = "Replacing this.sm by newSM\n";

    readonly Engine engine;
    readonly List<Notice> pending = [];
    readonly HashSet<FileProblem> told = [];

    FileNotices(Engine engine, SaveStore store)
    {
        this.engine = engine;
        if (engine.Preferences.LoadProblem is { } prefs)
            Add(prefs, isSave: false);
        if (store.LoadProblem is { } save)
            Add(save, isSave: true);
        store.FileProblemFound += p => Add(p, isSave: true);
        store.DebugText += line =>
        {
            if (line == ReplacedLine)
                foreach (var n in pending)
                    if (n.IsSave)
                        n.restored = true;
        };
    }

    /// <summary>The engine's notices, made (and tied to its save store) on first use.</summary>
    public static FileNotices Of(Engine engine)
    {
        var notices = engine.GetService<FileNotices>();
        if (notices == null)
        {
            notices = new FileNotices(engine, SaveFile.Shared(engine));
            engine.SetService(notices);
        }
        return notices;
    }

    /// <summary>The notice to show now (the oldest not yet closed); null when there is none.</summary>
    public Notice? Current => pending.Count > 0 ? pending[0] : null;

    /// <summary>The player closed <paramref name="notice"/>: it is not shown again in this run.</summary>
    public void Close(Notice notice)
    {
        if (pending.Remove(notice))
            Log.Info($"notice about {notice.Problem.FileName} read");
    }

    /// <summary>What the cloud copy did for a save notice: it is still being fetched, it restored the progress, or it did not.</summary>
    public Cloud CloudState(Notice notice)
    {
        if (notice.restored)
            return Cloud.Restored;
        return PlayGamesManager.State(engine).downloading ? Cloud.Checking : Cloud.NotRestored;
    }

    void Add(FileProblem problem, bool isSave)
    {
        if (!told.Add(problem))
            return;
        // A later problem with the same file replaces one not yet read (the newer one says where the file is now).
        pending.RemoveAll(n => n.IsSave == isSave);
        pending.Add(new Notice(problem, isSave));
    }

    /// <summary>The card's title for a notice.</summary>
    public static string Title(Notice n) => (n.IsSave, n.Problem.Kind) switch
    {
        (true, FileProblemKind.Unreadable) => "SAVE FILE UNREADABLE",
        (true, _) => "SAVE FILE SET ASIDE",
        (false, FileProblemKind.Unreadable) => "SETTINGS UNREADABLE",
        _ => "SETTINGS RESET",
    };

    /// <summary>The card's lines for a notice: what happened, where the old file is, and (for the save) what the cloud did.</summary>
    public static IReadOnlyList<string> Lines(Notice n, Cloud cloud)
    {
        var lines = new List<string>();
        var p = n.Problem;
        if (n.IsSave)
        {
            lines.Add(p.Kind switch
            {
                FileProblemKind.Damaged => "Your save file was damaged.",
                FileProblemKind.FailedCheck => "Your save file failed its check.",
                _ => $"Your save file {p.FileName}",
            });
            if (p.Kind == FileProblemKind.Unreadable)
            {
                lines.Add("cannot be read; it was left as it is.");
                lines.Add("This game's progress is not saved.");
            }
            else if (p.KeptAs == null)
            {
                lines.Add("It could not be moved: it was left as it is");
                lines.Add("and this game's progress is not saved.");
            }
            else
                lines.AddRange(KeptLines(p));
            lines.Add(cloud switch
            {
                Cloud.Checking => "Looking for your cloud copy...",
                Cloud.Restored => "Your cloud copy restored your progress.",
                _ => "No cloud copy: a new game starts.",
            });
        }
        else if (p.Kind == FileProblemKind.Unreadable)
        {
            lines.Add("Your settings cannot be read:");
            lines.Add("defaults are used this time.");
            lines.Add($"{p.FileName} was left as it is.");
        }
        else
        {
            lines.Add("Your settings were reset.");
            lines.AddRange(KeptLines(p));
        }
        return lines;
    }

    static IEnumerable<string> KeptLines(FileProblem p)
    {
        if (p.KeptAs == null)
        {
            yield return "The old file could not be kept.";
            yield break;
        }
        yield return "The old file was kept as";
        yield return p.KeptAs;
    }
}
