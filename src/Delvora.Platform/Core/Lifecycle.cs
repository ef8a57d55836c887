/*
 * Takes components from being added, through waking and starting, into the frame phases.
 * ComponentAdded and Activate wake a component at once or hold it for the outermost EndBatch; Wake
 * then queues it both for Start and for the phase lists. RunPendingStarts has to come before a
 * component's first phase call, because Run skips whatever has not started. Progress is kept in
 * flags on the component (IsAwake, IsEnabledCalled, IsStarted), set before the matching callback,
 * so a callback that re-enters this class sees the new state.
 */
namespace Delvora.Platform;

/// <summary>
/// Calls the components' lifecycle callbacks at the right moments and keeps the per-phase lists
/// (update, fixed update, late update) sorted by execution order and creation order. Additions
/// made during a phase join the lists at the start of the next phase.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Order -5 with serial 9 sorts before order 0 with serial 2. The serial decides ties because
    /// the library sorts are not stable and would otherwise shuffle equal orders.
    /// </summary>
    static readonly Comparison<Component> ByOrder = static (a, b) =>
    {
        int c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };
    static readonly IComparer<Component> OrderComparer = Comparer<Component>.Create(ByOrder);
    static readonly Predicate<Component> Gone = static c => c.IsDestroyed;

    readonly Engine engine;
    readonly List<Component> batch = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startNow = new();
    readonly List<Component> pendingLists = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<List<Component>> activationLists = new();
    int activationDepth;
    int batchDepth;
    bool listsDirty;

    public Lifecycle(Engine engine) => this.engine = engine;

    public bool Building => batchDepth > 0;

    public void BeginBatch() => batchDepth++;

    /// <summary>Ends a build; at the outermost end, wakes everything it added in execution order.</summary>
    public void EndBatch()
    {
        if (batchDepth == 0)
            throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--batchDepth > 0)
            return;
        // A callback may open and close a build of its own, which drains this same list; hence the
        // copy, and the clear before the first wake.
        while (batch.Count > 0)
        {
            var woken = batch.ToArray();
            batch.Clear();
            Array.Sort(woken, ByOrder);
            // A component can be listed twice (added, then its object switched off and on within
            // the build); IsAwake stops the second wake. One on an inactive object is dropped here
            // and woken later by Activate.
            foreach (var c in woken)
                if (!c.IsAwake && !c.IsDestroyed && c.gameObject.activeInHierarchy)
                    Wake(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (batchDepth > 0)
            batch.Add(c);
        else if (c.gameObject.activeInHierarchy)
            Wake(c);
    }

    /// <summary>
    /// Queues before calling Awake, so Start and the phases are due whatever Awake does. Awake may
    /// also disable, deactivate or destroy the component, or already have caused its OnEnable, so
    /// all of that is tested again afterwards.
    /// </summary>
    void Wake(Component c)
    {
        c.IsAwake = true;
        pendingLists.Add(c);
        pendingStart.Add(c);
        engine.Call(c, Callback.Awake);
        if (c.enabled && c.gameObject.activeInHierarchy && !c.IsDestroyed && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            engine.Call(c, Callback.OnEnable);
        }
    }

    /// <summary>
    /// IsEnabledCalled is true from OnEnable to OnDisable, which keeps the two paired: setting the
    /// same state twice calls nothing. Before Awake nothing is sent, since Wake reads the enabled
    /// flag itself.
    /// </summary>
    public void EnabledChanged(Component c)
    {
        if (!c.IsAwake || c.IsDestroyed || !c.gameObject.activeInHierarchy)
            return;
        if (c.enabled && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            engine.Call(c, Callback.OnEnable);
        }
        else if (!c.enabled && c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            engine.Call(c, Callback.OnDisable);
        }
    }

    public void Activate(GameObject root)
    {
        // A callback below may activate another object, so each depth has a list of its own.
        if (activationDepth == activationLists.Count)
            activationLists.Add(new List<Component>());
        var woken = activationLists[activationDepth++];
        try
        {
            // Flags of the whole subtree flip before any callback, so an Awake on the parent
            // already sees its children as active.
            MarkActive(root, woken);
            if (batchDepth > 0)
            {
                batch.AddRange(woken);
                return;
            }
            woken.Sort(ByOrder);
            for (int i = 0; i < woken.Count; i++)
            {
                var c = woken[i];
                // An earlier callback in this loop may have destroyed the component or switched
                // its object off again.
                if (c.IsDestroyed || !c.gameObject.activeInHierarchy)
                    continue;
                if (!c.IsAwake)
                    Wake(c);
                else if (c.enabled && !c.IsEnabledCalled)
                {
                    c.IsEnabledCalled = true;
                    engine.Call(c, Callback.OnEnable);
                }
            }
        }
        finally
        {
            // Runs on the early return and on an exception too; otherwise the depth would stay
            // raised and the list would keep its components.
            woken.Clear();
            activationDepth--;
        }
    }

    /// <summary>
    /// Stops at an object that is inactive itself, leaving its descendants off even if their own
    /// flags are on.
    /// </summary>
    void MarkActive(GameObject obj, List<Component> woken)
    {
        if (obj.activeInHierarchy || !obj.ComputeActive() || obj.IsDestroyed)
            return;
        obj.SetActiveCache(true);
        woken.AddRange(obj.Components);
        engine.Physics?.ObjectActivationChanged(obj, true);
        for (int i = 0; i < obj.transform.childCount; i++)
            MarkActive(obj.transform.GetChild(i).gameObject, woken);
    }

    /// <summary>
    /// Unlike Activate, goes object by object, parent first. The parent's flag must be off before
    /// the children are visited, since ComputeActive reads it.
    /// </summary>
    public void Deactivate(GameObject obj)
    {
        if (!obj.activeInHierarchy || obj.ComputeActive())
            return;
        obj.SetActiveCache(false);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledCalled)
            {
                c.IsEnabledCalled = false;
                engine.Call(c, Callback.OnDisable);
            }
        }
        engine.Routines.StopAllOf(obj);
        engine.Physics?.ObjectActivationChanged(obj, false);
        for (int i = 0; i < obj.transform.childCount; i++)
            Deactivate(obj.transform.GetChild(i).gameObject);
    }

    /// <summary>Runs Start for every woken component whose object is active, in execution order.</summary>
    public void RunPendingStarts()
    {
        // Repeats because a Start may wake further components, which then start in this same call.
        // Disabled or inactive ones stay pending, and a pass that finds none ready ends the loop.
        while (pendingStart.Count > 0)
        {
            startNow.Clear();
            // Backwards, so RemoveAt does not shift entries still to be visited; the sort below
            // restores the order.
            for (int i = pendingStart.Count - 1; i >= 0; i--)
            {
                var c = pendingStart[i];
                if (c.IsDestroyed)
                    pendingStart.RemoveAt(i);
                else if (c.isActiveAndEnabled)
                {
                    startNow.Add(c);
                    pendingStart.RemoveAt(i);
                }
            }
            if (startNow.Count == 0)
                return;
            startNow.Sort(ByOrder);
            for (int i = 0; i < startNow.Count; i++)
            {
                var c = startNow[i];
                if (c.IsDestroyed || c.IsStarted)
                    continue;
                c.IsStarted = true;
                engine.Call(c, Callback.Start);
            }
            startNow.Clear(); // holds no component past its Start (nor a scene past its end)
        }
    }

    void MergePending()
    {
        if (pendingLists.Count == 0)
            return;
        foreach (var c in pendingLists)
        {
            if (c.TypeInfo.HasUpdate)
                Insert(updaters, c);
            if (c.TypeInfo.HasFixedUpdate)
                Insert(fixedUpdaters, c);
            if (c.TypeInfo.HasLateUpdate)
                Insert(lateUpdaters, c);
        }
        pendingLists.Clear();
    }

    /// <summary>
    /// BinarySearch returns the complement of the insertion index when nothing matches: putting
    /// order 3 into orders -5, 0, 10 gives -3, and ~(-3) is index 2.
    /// </summary>
    static void Insert(List<Component> list, Component c)
    {
        int i = list.BinarySearch(c, OrderComparer);
        list.Insert(i < 0 ? ~i : i, c);
    }

    public void RunFixedUpdate() => Run(fixedUpdaters, Callback.FixedUpdate);
    public void RunUpdate() => Run(updaters, Callback.Update);
    public void RunLateUpdate() => Run(lateUpdaters, Callback.LateUpdate);

    void Run(List<Component> list, Callback which)
    {
        MergePending();
        int n = list.Count;
        // Disabled and unstarted components keep their place in the list and are tested on each
        // run, so re-enabling needs no new insert.
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsStarted && c.isActiveAndEnabled)
                engine.Call(c, which);
        }
    }

    /// <summary>
    /// Only marks the lists; removing here could shift entries under a running phase.
    /// </summary>
    public void ComponentDestroyed() => listsDirty = true;

    /// <summary>Drops destroyed components from the phase lists (end of frame).</summary>
    public void Compact()
    {
        if (!listsDirty)
            return;
        listsDirty = false;
        updaters.RemoveAll(Gone);
        fixedUpdaters.RemoveAll(Gone);
        lateUpdaters.RemoveAll(Gone);
        pendingLists.RemoveAll(Gone);
        pendingStart.RemoveAll(Gone);
    }

    /// <summary>
    /// Goes object by object, not by execution order, over a copy since callbacks may create or
    /// destroy objects. Needs Awake but not Start, unlike Run.
    /// </summary>
    public void Broadcast(Callback which, bool paused = false)
    {
        MergePending();
        var objects = engine.AllObjects.ToArray();
        foreach (var obj in objects)
        {
            if (!obj.activeInHierarchy || obj.IsDestroyed)
                continue;
            var comps = obj.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j].IsAwake && comps[j].enabled && !comps[j].IsDestroyed)
                    engine.Call(comps[j], which, paused);
        }
    }
}

internal enum Callback
{
    Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, ApplicationPause, ApplicationQuit,
}
