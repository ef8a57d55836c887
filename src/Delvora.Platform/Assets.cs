using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Delvora.Platform;

/// <summary>
/// Game content by path. Paths use <c>\</c> or <c>/</c> and name a file without its extension
/// (a folder path names a folder). Content lives in a <c>content</c> folder beside the binaries.
/// Typed loaders for sprites, sounds and templates register themselves with <see cref="Register{T}"/>.
/// </summary>
public sealed class Assets
{
    static readonly string[] TextExtensions = [".txt", ".json", ""];
    static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    JsonSerializerOptions dataOptions = JsonOptions;
    readonly Dictionary<Type, Func<Assets, string, object?>> loaders = new();
    readonly Dictionary<(Type, string), object?> cache = new();

    public Assets(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder shipped beside the binaries.</summary>
    public static Assets Default() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Root { get; }

    /// <summary>Turns an asset path into a relative path with the platform's separator.</summary>
    public static string Normalize(string path) =>
        path.Replace('\\', '/').Trim('/').Replace('/', Path.DirectorySeparatorChar);

    /// <summary>The file an asset path names, trying the known extensions; null when there is none.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        string baseName = Path.Combine(Root, Normalize(path));
        foreach (string ext in extensions.Length > 0 ? extensions : TextExtensions)
        {
            string candidate = baseName + ext;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public bool FolderExists(string path) => Directory.Exists(Path.Combine(Root, Normalize(path)));

    /// <summary>The text of a text asset, or null (with a log line) when it does not exist.</summary>
    public string? LoadText(string path)
    {
        string? file = FindFile(path);
        if (file == null)
        {
            Log.Warn($"asset not found: \"{path}\"");
            return null;
        }
        return File.ReadAllText(file);
    }

    /// <summary>
    /// Reads the data types <paramref name="resolver"/> knows with its code (source-generated, so the
    /// first read of a type does not inspect it by reflection first); the others as before. The
    /// resolver must be made with the same reading options (case-insensitive names, fields, comments
    /// and trailing commas allowed). Called before the first data asset is read.
    /// </summary>
    public void UseDataTypes(IJsonTypeInfoResolver resolver) =>
        dataOptions = new JsonSerializerOptions(JsonOptions)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(resolver, new DefaultJsonTypeInfoResolver()),
        };

    /// <summary>A JSON data asset read as <typeparamref name="T"/>; null (with a log line naming the file) when missing or malformed.</summary>
    public T? LoadData<T>(string path) where T : class
    {
        string? file = FindFile(path, ".json");
        if (file == null)
        {
            Log.Warn($"data asset not found: \"{path}\"");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), dataOptions);
        }
        catch (JsonException e)
        {
            Log.Warn($"data asset \"{path}\" is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset paths (without extension, '/' separated) of the files directly in a folder, sorted by name.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        string dir = Path.Combine(Root, Normalize(folder));
        if (!Directory.Exists(dir))
            return [];
        string prefix = folder.Replace('\\', '/').Trim('/');
        return Directory.GetFiles(dir)
            .Where(f => !IsDocumentation(f))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .Select(n => prefix.Length == 0 ? n : prefix + "/" + n)
            .ToList();
    }

    // Notes for content authors (README.md) sit beside the assets but are not assets.
    static bool IsDocumentation(string file) => file.EndsWith(".md", StringComparison.OrdinalIgnoreCase);

    /// <summary>How many assets a folder holds.</summary>
    public int Count(string folder) => List(folder).Count;

    /// <summary>Registers how assets of type <typeparamref name="T"/> are loaded from a path.</summary>
    public void Register<T>(Func<Assets, string, T?> loader) where T : class =>
        loaders[typeof(T)] = (a, p) => loader(a, p);

    /// <summary>Loads (once, then from cache) an asset of a registered type; null when it cannot be loaded.</summary>
    public T? Load<T>(string path) where T : class
    {
        string key = CacheKey(path);
        if (cache.TryGetValue((typeof(T), key), out object? hit))
            return (T?)hit;
        if (!loaders.TryGetValue(typeof(T), out var loader))
            throw new InvalidOperationException($"no loader registered for {typeof(T).Name}");
        object? loaded = loader(this, key);
        cache[(typeof(T), key)] = loaded;
        return (T?)loaded;
    }

    static string CacheKey(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The assets of type <typeparamref name="T"/> loaded so far (those that could not be loaded left out), by path.</summary>
    public IEnumerable<(string Path, T Asset)> Loaded<T>() where T : class
    {
        foreach (var ((type, key), value) in cache)
            if (type == typeof(T) && value is T asset)
                yield return (key, asset);
    }

    /// <summary>True when an asset of type <typeparamref name="T"/> at <paramref name="path"/> has been loaded (or failed to load) already.</summary>
    public bool IsLoaded<T>(string path) where T : class => cache.ContainsKey((typeof(T), CacheKey(path)));

    /// <summary>
    /// Puts an asset loaded elsewhere (by another <see cref="Assets"/> over the same content, on
    /// another thread) in this cache, as if this one had loaded it; nothing changes when this one
    /// has loaded that path already. Call it on the thread that uses this cache.
    /// </summary>
    public bool Adopt<T>(string path, T asset) where T : class => cache.TryAdd((typeof(T), CacheKey(path)), asset);

    /// <summary>Loads every asset of a registered type in a folder, in name order, skipping those that fail.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class =>
        List(folder).Select(Load<T>).OfType<T>().ToList();
}
