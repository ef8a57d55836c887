using System.Numerics;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Platform;

/// <summary>Something the engine calls at the start of every frame (input, service replies).</summary>
public interface IFrameTicker
{
    void Tick();
}

/// <summary>Draws the engine's state; the desktop backend implements it.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}

/// <summary>
/// One running game: its objects and scenes, clocks, shared random generator, preferences,
/// assets, services and the frame loop. A host (headless or windowed) owns it and calls
/// <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    readonly List<GameObject> objects = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<IFrameTicker> tickers = new();
    readonly Dictionary<Type, object> services = new();
    long serial;

    public Engine(string dataDirectory, Assets? assets = null, int seed = 0)
    {
        DataDirectory = dataDirectory;
        Directory.CreateDirectory(dataDirectory);
        AtomicFile.CleanLeftovers(dataDirectory);
        Assets = assets ?? Platform.Assets.Default();
        Random = new SharedRandom(seed);
        Preferences = new Preferences(Path.Combine(dataDirectory, "preferences.json")) { Writes = Writes };
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this);
        Assets.Register<ObjectTemplate>((_, path) => Templates.Get(path));
    }

    public string DataDirectory { get; }
    public Time Time { get; } = new();
    public SharedRandom Random { get; }
    public Preferences Preferences { get; }

    /// <summary>Files written on a worker (the save at a scene change); flushed when the game quits.</summary>
    public FileWriteQueue Writes { get; } = new();
    public Assets Assets { get; }
    public Templates Templates { get; } = new();
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }
    public IPhysicsSystem? Physics { get; set; }
    public IRenderer? Renderer { get; set; }

    /// <summary>When true (tests), an exception in a callback propagates; otherwise it is logged and the game goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>How many callback exceptions were logged and swallowed.</summary>
    public int ExceptionCount { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal List<GameObject> AllObjects => objects;
    internal long NextSerial() => ++serial;
    internal void CountException() => ExceptionCount++;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Changes whenever an object is made or removed or a component is added to or removed from
    /// one, so a backend can keep lists drawn from <see cref="Objects"/> until it changes.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    DrawableIndex? drawables;

    /// <summary>The drawables by place, for a backend to draw a frame from the ones near the view.</summary>
    public DrawableIndex Drawables => drawables ??= new DrawableIndex(this);

    /// <summary>The drawable index while it follows changes (from its first query on), else null.</summary>
    internal DrawableIndex? TrackingDrawables => drawables is { Tracking: true } d ? d : null;

    /// <summary>How many timed routines are waiting.</summary>
    public int RunningRoutines => Routines.Count;

    // ----- services

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not set up");

    /// <summary>Raised after each fixed step's physics, callbacks, routines and contacts (replays hash the state here).</summary>
    public event Action? FixedStepEnded;

    public void AddTicker(IFrameTicker ticker)
    {
        if (!tickers.Contains(ticker))
            tickers.Add(ticker);
    }

    public void RemoveTicker(IFrameTicker ticker) => tickers.Remove(ticker);

    // ----- objects

    /// <summary>Groups object creation: components added until the matching <see cref="EndBuild"/> wake together, in execution order.</summary>
    public void BeginBuild() => Lifecycle.BeginBatch();
    public void EndBuild() => Lifecycle.EndBatch();

    /// <summary>
    /// Runs the before-first-update callbacks that are waiting, as the next frame does first
    /// thing after its input: a host that builds its first scene ahead calls it with the build.
    /// </summary>
    public void StartPending() => Lifecycle.RunPendingStarts();

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, NextSerial());
        objects.Add(go);
        StructureChanged();
        if (parent != null)
        {
            bool wasActive = go.activeInHierarchy;
            go.transform.SetParent(parent, worldPositionStays: false);
            if (wasActive && !go.activeInHierarchy)
                go.SetActiveCache(false);
        }
        return go;
    }

    /// <summary>Spawns a template as "Name(Clone)" at a world position.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotationZ = 0f, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var go = CreateObject(template.Name + "(Clone)", parent);
            go.transform.position = position;
            if (rotationZ != 0)
                go.transform.eulerZ = rotationZ;
            template.Build(go);
            return go;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Spawns the template registered under <paramref name="path"/>; null (with a log line) when there is none.</summary>
    public GameObject? Instantiate(string path, Vector3 position, float rotationZ = 0f, Transform? parent = null)
    {
        var t = Templates.Get(path);
        return t == null ? null : Instantiate(t, position, rotationZ, parent);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroying || target.IsDestroyed)
            return;
        MarkDestroying(target);
        pendingDestroy.Add(target);
    }

    static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        for (int i = 0; i < go.transform.childCount; i++)
            MarkDestroying(go.transform.GetChild(i).gameObject);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component target)
    {
        if (!target.IsDestroyed && !pendingComponentDestroy.Contains(target))
            pendingComponentDestroy.Add(target);
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.transform;
        while (root.parent != null)
            root = root.parent;
        root.gameObject.Persistent = true;
    }

    /// <summary>Undoes <see cref="DontDestroyOnLoad"/>: the object goes with the next scene load.</summary>
    public void DestroyOnLoad(GameObject target)
    {
        var root = target.transform;
        while (root.parent != null)
            root = root.parent;
        root.gameObject.Persistent = false;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.tag == tag && o.activeInHierarchy && !o.IsDestroyed)
                return o;
        }
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.tag == tag && o.activeInHierarchy && !o.IsDestroyed)
                list.Add(o);
        return list;
    }

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.name == name && o.activeInHierarchy && !o.IsDestroyed)
                return o;
        return null;
    }

    /// <summary>The first component of this type on any active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.activeInHierarchy || o.IsDestroyed)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ----- the frame

    /// <summary>
    /// One frame: tickers (input, service replies) → pending starts → the fixed steps the scaled
    /// time owes (physics, fixed-step callbacks and routines, contacts) → frame callbacks → timed
    /// routines → late callbacks → drawing → end-of-frame routines → destroys → scene loads.
    /// </summary>
    public void Frame(float realSeconds)
    {
        for (int i = 0; i < tickers.Count; i++)
            tickers[i].Tick();
        Lifecycle.RunPendingStarts();

        int steps = Time.BeginFrame(realSeconds);
        for (int s = 0; s < steps; s++)
        {
            Time.inFixedTimeStep = true;
            Time.CountFixedStep();
            Physics?.Step(Time.fixedDeltaTime);
            Lifecycle.RunFixedUpdate();
            Routines.ResumeFixedStep();
            Physics?.DispatchContacts();
            Time.inFixedTimeStep = false;
            FixedStepEnded?.Invoke();
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.ResumeFrame();
        Lifecycle.RunLateUpdate();
        if (Renderer != null)
        {
            // Bodies are drawn between their last two steps, so motion is smooth at any frame
            // rate; the simulation's own positions are back before anything else runs.
            Physics?.PlaceForDrawing(Time.interpolationAlpha);
            try
            {
                Renderer.Render(this);
            }
            finally
            {
                Physics?.RestoreAfterDrawing();
            }
        }
        Routines.ResumeEndOfFrame();
        Audio.EndFrame();

        FlushDestroys();
        Scenes.EndOfFrame();
        Lifecycle.Compact();
    }

    internal void FlushDestroys()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            if (pendingComponentDestroy.Count > 0)
            {
                var comps = pendingComponentDestroy.ToArray();
                pendingComponentDestroy.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
            }
            if (pendingDestroy.Count > 0)
            {
                var objs = pendingDestroy.ToArray();
                pendingDestroy.Clear();
                foreach (var o in objs)
                    DestroyNow(o);
            }
        }
    }

    /// <summary>Destroys at once (disable and destroy callbacks, children first for destroy).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        MarkDestroying(go);
        if (go.activeInHierarchy)
        {
            go.SetActive(false);
        }
        DestroyTree(go);
        go.transform.parent?.DetachChild(go.transform);
    }

    void DestroyTree(GameObject go)
    {
        for (int i = go.transform.childCount - 1; i >= 0; i--)
            DestroyTree(go.transform.GetChild(i).gameObject);
        Routines.StopAllOf(go);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsAwake && !c.IsDestroyed)
                Call(c, Callback.OnDestroy);
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        objects.Remove(go);
        StructureChanged();
        TrackingDrawables?.Changed(go, DrawableIndex.Change.Components);
        Lifecycle.ComponentDestroyed();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            Call(c, Callback.OnDisable);
        }
        Routines.StopAll(c);
        if (c.IsAwake)
            Call(c, Callback.OnDestroy);
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentFromList(c);
        Lifecycle.ComponentDestroyed();
    }

    /// <summary>Tells every active component that the app was paused (lost focus, minimised) or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        ApplicationPaused?.Invoke(paused);
        Lifecycle.Broadcast(Callback.ApplicationPause, paused);
    }

    /// <summary>Raised as the app begins to quit, before any component hears of it.</summary>
    public event Action? Quitting;

    /// <summary>Raised as the app is paused (true) or resumed (false), before the components hear of it.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Tells every active component that the app is quitting, then destroys every object (so stores write).</summary>
    public void SendApplicationQuit()
    {
        Quitting?.Invoke();
        Lifecycle.Broadcast(Callback.ApplicationQuit);
        foreach (var o in objects.ToArray())
            if (o.transform.parent == null)
                DestroyNow(o);
        Lifecycle.Compact();
        Writes.Flush();
    }

    internal void Call(Component c, Callback which, bool flag = false)
    {
        try
        {
            c.Run(which, flag);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ExceptionCount++;
            Log.Error($"{which} of {c} failed: {e}");
        }
    }

    /// <summary>Delivers a trigger callback to every enabled component of the object, with the engine's exception policy.</summary>
    internal void SendTrigger(GameObject target, ContactPhase phase, Collider2D other) =>
        SendContact(target, phase, other, static (c, p, o) => c.RunTrigger(p, o));

    /// <summary>Delivers a collision callback to every enabled component of the object.</summary>
    internal void SendCollision(GameObject target, ContactPhase phase, Collision2D collision) =>
        SendContact(target, phase, collision, static (c, p, o) => c.RunCollision(p, o));

    void SendContact<T>(GameObject target, ContactPhase phase, T contact, Action<Component, ContactPhase, T> run)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAwake || c.IsDestroyed || !c.enabled)
                continue;
            try
            {
                run(c, phase, contact);
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                ExceptionCount++;
                Log.Error($"{phase} contact of {c} with {contact} failed: {e}");
            }
        }
    }

    /// <summary>Runs a contact or other callback on behalf of a subsystem with the engine's exception policy.</summary>
    public void Guard(Component owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ExceptionCount++;
            Log.Error($"callback of {owner} failed: {e}");
        }
    }

    internal bool Guard(Component owner, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ExceptionCount++;
            Log.Error($"wait condition of {owner} failed: {e}");
            return true;
        }
    }
}
