namespace Delvora.Platform;

/// <summary>A background scene load. With activation held it stops at progress 0.9.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool cancelled { get; internal set; }
    internal int ReadyFrame;

    /// <summary>While false the load waits at 0.9; set it true to switch to the scene at the end of a frame.</summary>
    public bool allowSceneActivation { get; set; } = true;
}

/// <summary>
/// Scenes by name. Each scene is a builder that places its objects. A load takes effect after the
/// current frame: every object not marked to survive is destroyed, then the builder runs and the
/// new objects wake together.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Engine>> builders = new(StringComparer.Ordinal);
    readonly List<SceneLoad> background = new();
    string? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The name of the scene last loaded ("" before the first).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scenes were loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised as a load begins, while the old scene's objects still stand.</summary>
    public event Action<string>? SceneUnloading;

    /// <summary>Raised when a scene is about to be built: the old scene's objects are gone, the new ones not made yet.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Engine> build) => builders[name] = build;
    public bool Exists(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Loads a scene after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene \"{name}\" does not exist");
            return;
        }
        pending = name;
    }

    /// <summary>Starts a background load; it reaches 0.9 on the next frame and activates when allowed.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad(name) { ReadyFrame = engine.Time.frameCount + 1 };
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene \"{name}\" does not exist");
            op.cancelled = true;
            return op;
        }
        background.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once; for hosts starting their first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene \"{name}\" does not exist");
            return;
        }
        pending = null;
        SceneUnloading?.Invoke(name);
        foreach (var op in background)
            if (!op.isDone)
            {
                op.cancelled = true;
                Log.Info($"background load of \"{op.sceneName}\" dropped by the load of \"{name}\"");
            }
        background.Clear();

        foreach (var o in engine.AllObjects.ToArray())
            if (o.transform.parent == null && !o.Persistent && !o.IsDestroyed)
                engine.DestroyNow(o);
        engine.FlushDestroys();

        SceneLoading?.Invoke(name);
        ActiveSceneName = name;
        LoadCount++;
        engine.BeginBuild();
        try
        {
            build(engine);
        }
        finally
        {
            engine.EndBuild();
        }
        SceneLoaded?.Invoke(name);
    }

    internal void EndOfFrame()
    {
        int frame = engine.Time.frameCount;
        SceneLoad? activate = null;
        foreach (var op in background)
        {
            if (frame < op.ReadyFrame)
                continue;
            if (op.progress < 0.9f)
                op.progress = 0.9f;
            else if (op.allowSceneActivation && activate == null)
                activate = op;
        }
        if (pending != null)
        {
            string name = pending;
            LoadNow(name);
        }
        else if (activate != null)
        {
            background.Remove(activate);
            LoadNow(activate.sceneName);
            activate.progress = 1f;
            activate.isDone = true;
        }
    }
}
