namespace Delvora.Platform;

/// <summary>
/// A named object builder, the equivalent of an authored prefab: spawning it makes a fresh object
/// named <see cref="Name"/> + "(Clone)" and lets <see cref="Build"/> add its components and children.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    public Action<GameObject> Build { get; } = build;
    public override string ToString() => $"template {Name}";
}

/// <summary>Templates registered under asset paths ("Instantiaters", "Projectiles/Arrow", …).</summary>
public sealed class Templates
{
    readonly Dictionary<string, ObjectTemplate> byPath = new(StringComparer.Ordinal);

    static string Key(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Registers a builder; the template is named after the last segment of the path.</summary>
    public ObjectTemplate Register(string path, Action<GameObject> build)
    {
        string key = Key(path);
        var t = new ObjectTemplate(key[(key.LastIndexOf('/') + 1)..], build);
        byPath[key] = t;
        return t;
    }

    public ObjectTemplate? Get(string path)
    {
        if (byPath.TryGetValue(Key(path), out var t))
            return t;
        Log.Warn($"template not found: \"{path}\"");
        return null;
    }

    public bool Contains(string path) => byPath.ContainsKey(Key(path));

    /// <summary>The templates registered directly in a folder, in name order.</summary>
    public IReadOnlyList<ObjectTemplate> InFolder(string folder)
    {
        string prefix = Key(folder) + "/";
        return byPath.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Key.IndexOf('/', prefix.Length) < 0)
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).ToList();
    }
}
