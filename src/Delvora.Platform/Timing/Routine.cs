namespace Delvora.Platform;

/// <summary>A running timed routine; stop it with <see cref="Stop"/> or through its owner.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal float ResumeAt;
    internal int ReadyFrame;
    internal long ReadyStep;

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
