using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delvora.Platform;

/// <summary>
/// Small typed values by key (ints, reals, strings) with defaults, kept in a JSON file in the data
/// directory. <see cref="Save"/> writes atomically and never throws. A damaged file (garbage, or
/// JSON of the wrong shape) gives the defaults for what is wrong, is set aside and logged; a file
/// that cannot be read is left in place and not written over in this run.
/// </summary>
public sealed class Preferences
{
    /// <summary>A preferences file is a few hundred bytes; anything near this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly string path;
    readonly StoreFiles files;
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool writesBlocked;

    public Preferences(string path, StoreFiles? files = null)
    {
        this.path = path;
        this.files = files ?? StoreFiles.Real;
        Load();
    }

    public string FilePath => path;

    /// <summary>Where <see cref="SaveLater"/> queues its writes; a <see cref="Save"/> waits for them first.</summary>
    public FileWriteQueue? Writes { get; set; }

    /// <summary>What was wrong with the file at start; null when it loaded cleanly or did not exist.</summary>
    public FileProblem? LoadProblem { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    /// <summary>Stores a real; NaN and the infinities cannot be kept in the file and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"preferences: {value} refused for \"{key}\" (not a finite number)");
            return;
        }
        values[key] = value;
    }

    public void SetString(string key, string value) => values[key] = value;

    /// <summary>
    /// Writes the store to its file (temporary file, flush, replace). A write that fails (a full
    /// disk, no permission) is logged and the game goes on with the values in memory.
    /// </summary>
    public bool Save()
    {
        if (writesBlocked)
        {
            Log.Warn($"preferences not saved: {path} could not be read at start and is left as it is");
            return false;
        }
        try
        {
            Writes?.Flush(); // an older queued write must not land over this one
            files.Replace(path, Encoding.UTF8.GetBytes(Serialize()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"preferences could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// <see cref="Save"/> on the write queue: the values are taken now and the file replaced on
    /// the worker (a failure there is logged and keeps the old file). Without a queue it saves at once.
    /// </summary>
    public void SaveLater()
    {
        if (Writes == null)
        {
            Save();
            return;
        }
        if (writesBlocked)
        {
            Log.Warn($"preferences not saved: {path} could not be read at start and is left as it is");
            return;
        }
        Writes.Enqueue(path, Encoding.UTF8.GetBytes(Serialize()), files);
    }

    string Serialize()
    {
        var root = new JsonObject();
        foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    void Load()
    {
        string name = Path.GetFileName(path);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return;
            case FileKind.Regular:
                break;
            case var other:
                Unreadable(other == FileKind.Directory ? "a folder stands at its place" : "it is not a regular file");
                return;
        }
        byte[] bytes;
        try
        {
            bytes = files.ReadAll(path, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            Damaged([e.Message]);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            ReadEntries(doc.RootElement, problems);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            values.Clear();
            problems.Insert(0, e.Message);
        }
        if (problems.Count > 0)
            Damaged(problems);

        void Damaged(List<string> reasons)
        {
            string? kept = SetAside.Move(path, DateTime.Now, out string? moveError, files);
            string reason = string.Join("; ", reasons.Take(3)) + (reasons.Count > 3 ? $"; and {reasons.Count - 3} more" : "");
            LoadProblem = new FileProblem(FileProblemKind.Damaged, name, kept == null ? null : Path.GetFileName(kept), reason);
            Log.Warn(kept != null
                ? $"preferences file {path} is damaged ({reason}); using defaults for what was wrong, the old file was kept as {Path.GetFileName(kept)}"
                : $"preferences file {path} is damaged ({reason}); using defaults for what was wrong, and the old file could not be kept ({moveError})");
        }

        void Unreadable(string reason)
        {
            writesBlocked = true;
            LoadProblem = new FileProblem(FileProblemKind.Unreadable, name, null, reason);
            Log.Warn($"preferences file {path} cannot be read ({reason}); using defaults and leaving it as it is");
        }
    }

    // Every entry is {"int": n}, {"float": x} or {"string": s}. A wrong entry is left out (its key
    // reads its default) and named in the problems; a key given twice is left out altogether,
    // since nothing tells which of the two was meant.
    void ReadEntries(JsonElement root, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            string key = property.Name;
            if (!seen.Add(key))
            {
                if (twice.Add(key))
                    problems.Add($"\"{key}\" is given twice");
                values.Remove(key);
                continue;
            }
            object? value = Entry(property.Value, out string? problem);
            if (value != null)
                values[key] = value;
            else
                problems.Add($"\"{key}\" {problem}");
        }
    }

    static object? Entry(JsonElement entry, out string? problem)
    {
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = $"is {Describe(entry)}, not a typed value";
            return null;
        }
        var members = entry.EnumerateObject().ToList();
        if (members.Count != 1)
        {
            problem = members.Count == 0 ? "is an empty entry" : "has more than one value";
            return null;
        }
        var (type, value) = (members[0].Name, members[0].Value);
        switch (type)
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                    return i;
                problem = $"is {Describe(value)}, not a whole number in range";
                return null;
            case "float":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d)
                    && Math.Abs(d) <= float.MaxValue)
                    return (float)d;
                problem = $"is {Describe(value)}, not a real number in range";
                return null;
            case "string":
                if (value.ValueKind == JsonValueKind.String)
                    return value.GetString();
                problem = $"is {Describe(value)}, not a text";
                return null;
            default:
                problem = $"has the unknown type \"{type}\"";
                return null;
        }
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => e.GetRawText().Length <= 24 ? e.GetRawText() : "a long number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
