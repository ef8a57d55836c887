namespace Delvora.Platform;

/// <summary>
/// The clocks of one engine. Game time (<see cref="time"/>, <see cref="deltaTime"/>) runs at
/// <see cref="timeScale"/>; unscaled time always runs. Inside a fixed step <see cref="deltaTime"/>
/// is the fixed step length.
/// </summary>
public sealed class Time
{
    float scale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game speed: 1 normal, 0 stops fixed steps and timed waits (frames still run).</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The longest frame the game clock accepts; a longer frame is counted as this long.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the rest of a slow frame's debt is dropped.</summary>
    public int maxStepsPerFrame { get; set; } = 8;

    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public long fixedStepCount { get; private set; }
    public bool inFixedTimeStep { get; internal set; }

    float frameDelta;
    float accumulator;

    /// <summary>
    /// How far the clock is between the last fixed step and the next one (0 to 1): the share of a
    /// step the accumulator holds. Drawing places bodies this far from their last step's start to its end.
    /// </summary>
    public float interpolationAlpha => fixedDeltaTime > 0 ? Math.Clamp(accumulator / fixedDeltaTime, 0f, 1f) : 1f;

    /// <summary>Starts a frame of <paramref name="realSeconds"/>; returns how many fixed steps it owes.</summary>
    internal int BeginFrame(float realSeconds)
    {
        float clamped = Math.Clamp(realSeconds, 0f, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        frameDelta = clamped * scale;
        time += frameDelta;
        frameCount++;
        accumulator += frameDelta;
        int steps = 0;
        while (accumulator >= fixedDeltaTime - 1e-6f && steps < maxStepsPerFrame)
        {
            accumulator -= fixedDeltaTime;
            steps++;
        }
        if (steps == maxStepsPerFrame && accumulator > fixedDeltaTime)
            accumulator = 0;
        if (accumulator < 0)
            accumulator = 0;
        return steps;
    }

    /// <summary>Every value the clocks carry from frame to frame, so a replay can start where its recording did.</summary>
    public TimeState Capture() => new(scale, fixedDeltaTime, time, unscaledTime, fixedTime, frameCount, fixedStepCount, accumulator);

    /// <summary>Puts the clocks back to a <see cref="Capture">captured</see> state.</summary>
    public void Restore(TimeState state)
    {
        scale = state.timeScale;
        fixedDeltaTime = state.fixedDeltaTime;
        time = state.time;
        unscaledTime = state.unscaledTime;
        fixedTime = state.fixedTime;
        frameCount = state.frameCount;
        fixedStepCount = state.fixedStepCount;
        accumulator = state.accumulator;
    }

    internal void CountFixedStep()
    {
        fixedTime += fixedDeltaTime;
        fixedStepCount++;
    }
}

/// <summary>The clocks' carried state (see <see cref="Time.Capture"/>).</summary>
public readonly record struct TimeState(float timeScale, float fixedDeltaTime, float time, float unscaledTime, float fixedTime,
    int frameCount, long fixedStepCount, float accumulator);
