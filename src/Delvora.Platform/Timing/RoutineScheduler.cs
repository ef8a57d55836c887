/*
 * Runs each routine's first step at once when it starts, then keeps those that are waiting in one
 * list. Three passes, for fixed steps, frames and the end of a frame, resume the entries whose
 * wait kind belongs to them and whose wait is over. Every resume goes through Advance, which runs
 * one step and records when the next may run. Stopped or ended routines stay listed until a pass
 * finishes and sweeps them out.
 */
namespace Delvora.Platform;

/// <summary>Runs the timed routines of one engine at their waits.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Has a side effect as the removal test: clearing Listed as the entry leaves the list is what
    /// lets a reused body be started again.
    /// </summary>
    static readonly Predicate<Routine> NotRunning = static r =>
    {
        if (r.IsRunning)
            return false;
        r.Listed = false;
        return true;
    };

    readonly Engine engine;
    readonly List<Routine> routines = new();
    bool inEndOfFrame;

    public RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body) => Begin(new Routine(owner, body));

    /// <summary>Starts a reused body with its own routine object; nothing is made after its first run.</summary>
    public void Start(Component owner, ReusableRoutine body)
    {
        if (body.InUse)
            throw new InvalidOperationException($"{body.GetType().Name} is still running; take an idle one from its pool");
        body.Restart();
        body.routine.Restart(owner, body);
        Begin(body.routine);
    }

    Routine Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // The caller still gets a routine object, already ended and never listed, so a reused
            // body stays free to start later.
            r.Finish();
            Log.Warn($"routine not started: \"{owner.gameObject.name}\" is inactive");
            return r;
        }
        if (Advance(r))
        {
            r.Listed = true;
            routines.Add(r);
        }
        else if (r.IsRunning)
            r.Finish(); // ended in its first step
        return r;
    }

    public void StopAll(Component owner)
    {
        // Only marks routines as stopped; removing entries here would shift the indexes of a pass
        // that may be calling this.
        foreach (var r in routines)
            if (r.Owner == owner)
                r.Stop();
    }

    public void StopAllOf(GameObject obj)
    {
        foreach (var r in routines)
            if (r.Owner.gameObject == obj)
                r.Stop();
    }

    public void ResumeFixedStep()
    {
        long step = engine.Time.fixedStepCount;
        // The count is taken first, so routines started by a step are appended past n and wait for
        // a later pass.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Current.Kind == WaitKind.FixedStep && step >= r.ReadyStep)
                Continue(r);
        }
        routines.RemoveAll(NotRunning);
    }

    public void ResumeFrame()
    {
        var time = engine.Time;
        int frame = time.frameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || frame < r.ReadyFrame)
                continue;
            // Fixed-step and end-of-frame waits fall to false here because their own passes resume
            // them.
            bool ready = r.Current.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => time.time >= r.ResumeAt,
                WaitKind.RealSeconds => time.unscaledTime >= r.ResumeAt,
                WaitKind.Until => engine.Guard(r.Owner, r.Current.Condition!),
                _ => false,
            };
            if (ready)
                Continue(r);
        }
        routines.RemoveAll(NotRunning);
    }

    public void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        int frame = engine.Time.frameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Current.Kind == WaitKind.EndOfFrame && frame >= r.ReadyFrame)
                Continue(r);
        }
        inEndOfFrame = false;
        routines.RemoveAll(NotRunning);
    }

    void Continue(Routine r)
    {
        if (!Advance(r))
            r.Finish();
    }

    // Runs the routine to its next wait; false when it has finished (or failed).
    bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!engine.RethrowExceptions)
        {
            Log.Error($"routine of {r.Owner} failed: {e}");
            engine.CountException();
            r.Stop();
            return false;
        }
        // A step can stop its own routine and still return a wait; that wait is dropped.
        if (!more || !r.IsRunning)
            return false;
        var time = engine.Time;
        r.Current = r.Body.Current;
        // Even a wait of zero seconds lasts until the next frame: set in frame 10, it is ready in
        // frame 11 at the earliest.
        r.ReadyFrame = time.frameCount + 1;
        switch (r.Current.Kind)
        {
            case WaitKind.Seconds:
                r.ResumeAt = time.time + r.Current.Duration;
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = time.unscaledTime + r.Current.Duration;
                break;
            case WaitKind.FixedStep:
                r.ReadyStep = time.fixedStepCount + 1;
                break;
            case WaitKind.EndOfFrame:
                // Asked for in frame 10 before the end-of-frame pass, this is ready in frame 10;
                // asked for during that pass, in frame 11.
                r.ReadyFrame = time.frameCount + (inEndOfFrame ? 1 : 0);
                break;
        }
        return true;
    }
}
