namespace Delvora.Platform;

/// <summary>
/// A timed routine written as steps instead of an iterator, so that starting it again makes
/// nothing: an iterator method makes a new object at every call, this body and its
/// <see cref="Routine"/> are kept and run again. Derive, keep what one run needs in fields, and
/// start an idle one (a <see cref="RoutinePool{T}"/> hands them out) with
/// <see cref="Component.StartCoroutine(ReusableRoutine)"/>. It runs and waits exactly as the
/// iterator with the same steps would.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    int next;
    Wait current;
    internal readonly Routine routine;

    protected ReusableRoutine() => routine = new Routine(this);

    /// <summary>
    /// Runs step <paramref name="index"/> (0 at the start, then 1, 2, … at each resume); returns
    /// true with the wait before the next step, false when the routine has ended.
    /// </summary>
    protected abstract bool Step(int index, out Wait wait);

    /// <summary>True while it runs, or has ended but the scheduler still lists it: it cannot be started again yet.</summary>
    public bool InUse => routine.IsRunning || routine.Listed;

    internal void Restart() => next = 0;

    public Wait Current => current;
    object System.Collections.IEnumerator.Current => current;

    public bool MoveNext() => Step(next++, out current);

    public void Reset() => next = 0;

    public void Dispose() { }
}

/// <summary>
/// Idle bodies of one kind of <see cref="ReusableRoutine"/>; makes another only when all are
/// running. The first is made with the pool, so a routine's first start makes nothing either.
/// </summary>
public sealed class RoutinePool<T> where T : ReusableRoutine
{
    readonly List<T> bodies = new(2);
    readonly Func<T> make;

    public RoutinePool(Func<T> make)
    {
        this.make = make;
        bodies.Add(make());
    }

    /// <summary>An idle body, made once when all are running.</summary>
    public T Take()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].InUse)
                return bodies[i];
        var body = make();
        bodies.Add(body);
        return body;
    }
}
