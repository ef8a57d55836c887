using System.Globalization;
using Delvora.Platform;

namespace Delvora.Game.Replay;

/// <summary>
/// The replays folder of the data directory: every finished run is written there as
/// "run-yyyyMMdd-HHmmss-SEED.dlvreplay"; the newest <see cref="Keep"/> are kept, and the best run
/// (deepest, then most coins) is kept apart as "best.dlvreplay". An assisted run beats no record,
/// so it never becomes the best one.
/// </summary>
public sealed class ReplayArchive(string dataDirectory)
{
    public const string FolderName = "replays";
    public const string BestName = "best" + ReplayFile.Extension;
    public const int Keep = 50;

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    /// <summary>The path of the last run written, or null.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Writes the run and trims the folder; a failure is logged and the game goes on. Returns the file's path or null.</summary>
    public string? Add(RunReplay run)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = ReplayFile.ToBytes(run);
            string stamp = run.recordedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, $"run-{stamp}-{run.seed}{ReplayFile.Extension}");
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(Folder, $"run-{stamp}-{run.seed}-{n}{ReplayFile.Extension}");
            AtomicFile.WriteAllBytes(path, bytes);
            LastWritten = path;
            if (!run.Assisted && IsBetter(run.end, BestEnd()))
                AtomicFile.WriteAllBytes(Path.Combine(Folder, BestName), bytes);
            Trim();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the replay of this run could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>The runs kept, newest first (the best run's copy not included).</summary>
    public IReadOnlyList<string> Runs()
    {
        if (!Directory.Exists(Folder))
            return [];
        return Directory.GetFiles(Folder, "run-*" + ReplayFile.Extension)
            .OrderByDescending(p => File.GetLastWriteTimeUtc(p)).ThenByDescending(p => p, StringComparer.Ordinal).ToList();
    }

    ReplayEnd? BestEnd()
    {
        string best = Path.Combine(Folder, BestName);
        if (!File.Exists(best))
            return null;
        try
        {
            return ReplayFile.Read(best).end;
        }
        catch (ReplayFormatException e)
        {
            Log.Warn($"the best run's replay is replaced: {e.Message}");
            return null;
        }
    }

    static bool IsBetter(ReplayEnd run, ReplayEnd? best) =>
        best == null || run.depthReached > best.depthReached || (run.depthReached == best.depthReached && run.coins > best.coins);

    void Trim()
    {
        var runs = Runs();
        for (int i = Keep; i < runs.Count; i++)
        {
            try
            {
                File.Delete(runs[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"an old replay could not be removed: {e.Message}");
            }
        }
    }
}
