namespace Delvora.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform with parent and children,
/// and components. Create one with <see cref="Engine.CreateObject"/> (or through a template).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelfFlag = true;
    bool activeCache = true;

    // What the drawable index has yet to hear about this object (its changes, or 0).
    internal Drawing.DrawableIndex.Change placeChange;

    internal GameObject(Engine engine, string name, long serial)
    {
        Engine = engine;
        this.name = name;
        Serial = serial;
        transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    /// <summary>Creation order; ties in execution order are broken by it.</summary>
    internal long Serial { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <see cref="Engine.Destroy(GameObject)"/> was called on it or an ancestor.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Survives scene loads (set through <see cref="Engine.DontDestroyOnLoad"/>).</summary>
    public bool Persistent { get; internal set; }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeCache;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates the object; its children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
            return;
        bool was = activeCache;
        activeSelfFlag = value;
        RecomputeActive(was);
    }

    internal void OnHierarchyChanged(bool wasActive) => RecomputeActive(wasActive);

    void RecomputeActive(bool wasActive)
    {
        bool now = activeSelfFlag && (transform.parent?.gameObject.activeInHierarchy ?? true);
        if (now == wasActive)
            return;
        if (now)
            Engine.Lifecycle.Activate(this);
        else
            Engine.Lifecycle.Deactivate(this);
    }

    // Called by the lifecycle as it walks a subtree, so each object's flag flips before its callbacks run.
    internal void SetActiveCache(bool value) => activeCache = value;

    internal bool ComputeActive() => activeSelfFlag && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (c.gameObject != null)
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to \"{c.gameObject.name}\"");
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object \"{name}\"");
        c.Attach(this);
        components.Add(c);
        Engine.StructureChanged();
        Engine.TrackingDrawables?.Changed(this, Drawing.DrawableIndex.Change.Components);
        Engine.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponentFromList(Component c)
    {
        components.Remove(c);
        Engine.StructureChanged();
        Engine.TrackingDrawables?.Changed(this, Drawing.DrawableIndex.Change.Components);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>This object's component, else the first one found depth first among active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!includeInactive && !child.activeInHierarchy)
                continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/> returns, for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy)
                return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed)
                    into.Add(t);
            for (int i = 0; i < go.transform.childCount; i++)
                Collect(go.transform.GetChild(i).gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public override string ToString() => $"{name} ({tag})";
}
