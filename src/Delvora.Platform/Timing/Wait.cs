namespace Delvora.Platform;

/// <summary>What a timed routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame (what <c>yield return default</c> means).</summary>
    NextFrame,
    /// <summary>Seconds of game time (stops while the time scale is 0).</summary>
    Seconds,
    /// <summary>Seconds of unscaled time.</summary>
    RealSeconds,
    /// <summary>The end of the next fixed step.</summary>
    FixedStep,
    /// <summary>The end of the current frame, after drawing.</summary>
    EndOfFrame,
    /// <summary>Checked each frame until the condition holds.</summary>
    Until,
}

/// <summary>A wait yielded by a timed routine: <c>yield return Wait.Seconds(1.5f);</c></summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }

    Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    public static Wait NextFrame => default;
    public static Wait FixedStep => new(WaitKind.FixedStep);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
