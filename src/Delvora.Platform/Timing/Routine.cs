namespace Delvora.Platform;

/// <summary>A running timed routine; stop it with <see cref="Stop"/> or through its owner.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>An idle routine object for a reused body, owned by whoever starts the body.</summary>
    internal Routine(ReusableRoutine body)
    {
        Owner = null!;
        Body = body;
        IsRunning = false;
    }

    public Component Owner { get; private set; }
    internal IEnumerator<Wait> Body { get; private set; }
    internal Wait Current;
    internal float ResumeAt;
    internal int ReadyFrame;
    internal long ReadyStep;

    public bool IsRunning { get; private set; } = true;

    /// <summary>True while the scheduler's list holds it (a routine that ended stays there until the end of the pass).</summary>
    internal bool Listed;

    /// <summary>Runs again from the start, for a reused body (only once it has ended and left the list).</summary>
    internal void Restart(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        Current = default;
        ResumeAt = 0;
        ReadyFrame = 0;
        ReadyStep = 0;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
