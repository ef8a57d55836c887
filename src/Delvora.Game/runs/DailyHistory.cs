using System.Globalization;
using System.Text.Json;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Runs;

/// <summary>One day's daily-cave result: how deep and how long, and whether it was the day's counted attempt.</summary>
public sealed record DailyResult(string date, int depth, float seconds, bool counted);

/// <summary>
/// The player's daily-cave results, kept in "daily.json" in the data directory. The first attempt
/// of a UTC date is the counted one; later attempts that day are practice. A damaged file is set
/// aside (never overwritten) and the history starts again.
/// </summary>
public sealed class DailyHistory
{
    public const string FileName = "daily.json";
    public const int MaxEntries = 3650;

    readonly string path;
    readonly List<DailyResult> results;

    DailyHistory(string path, List<DailyResult> results)
    {
        this.path = path;
        this.results = results;
    }

    public IReadOnlyList<DailyResult> Results => results;

    public static DailyHistory Load(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            return new DailyHistory(path, new());
        try
        {
            var read = JsonSerializer.Deserialize<List<DailyResult>>(File.ReadAllText(path));
            if (read != null && read.All(r => r != null && DailyCaveDate(r.date) && r.depth >= 0 && float.IsFinite(r.seconds) && r.seconds >= 0))
                return new DailyHistory(path, read.TakeLast(MaxEntries).ToList());
            Log.Warn($"{FileName} holds entries the game does not understand; it is kept aside and the history starts again");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"{FileName} cannot be read ({e.Message}); it is kept aside and the history starts again");
        }
        SaveFileIO.MoveAside(path, DateTime.Now);
        return new DailyHistory(path, new());
    }

    static bool DailyCaveDate(string? text) => LevelGen.DailyCave.TryParseDate(text, out _);

    static string Key(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>True once the day's counted attempt has been played.</summary>
    public bool Attempted(DateOnly date) => results.Any(r => r.date == Key(date) && r.counted);

    /// <summary>The day's counted result, if played.</summary>
    public DailyResult? Counted(DateOnly date) => results.FirstOrDefault(r => r.date == Key(date) && r.counted);

    /// <summary>Adds a result (counted when it is the day's first) and writes the file; returns the result kept.</summary>
    public DailyResult Add(DateOnly date, int depth, float seconds)
    {
        var result = new DailyResult(Key(date), depth, seconds, counted: !Attempted(date));
        results.Add(result);
        if (results.Count > MaxEntries)
            results.RemoveRange(0, results.Count - MaxEntries);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(results));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the daily result could not be written: {e.Message}");
        }
        return result;
    }
}
