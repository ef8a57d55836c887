namespace Delvora.Platform;

/// <summary>
/// The numbers the game draws from the clock rather than from the shared generator (the next
/// cave's seed, the chest's totem chance). One service per engine, so a replay can record every
/// such draw and hand the same numbers back when it is played.
/// </summary>
public class ClockRandom
{
    readonly System.Random clock = new();

    /// <summary>The engine's clock draws, made on first use.</summary>
    public static ClockRandom Of(Engine engine)
    {
        var draws = engine.GetService<ClockRandom>();
        if (draws == null)
        {
            draws = new ClockRandom();
            engine.SetService(draws);
        }
        return draws;
    }

    /// <summary>An integer in [min, max), the upper bound excluded.</summary>
    public virtual int Next(int min, int max) => clock.Next(min, max);
}

/// <summary>Draws from another source that are written down as they are made.</summary>
public sealed class RecordingClockRandom(ClockRandom inner) : ClockRandom
{
    public ClockRandom Inner { get; } = inner;
    public List<int> Drawn { get; } = new();

    public override int Next(int min, int max)
    {
        int value = Inner.Next(min, max);
        Drawn.Add(value);
        return value;
    }
}

/// <summary>"Clock" draws that follow a seed, so a run everyone plays (the daily cave) goes on the same for all.</summary>
public sealed class SeededClockRandom(int seed) : ClockRandom
{
    readonly System.Random random = new(seed);

    public override int Next(int min, int max) => random.Next(min, max);
}

/// <summary>
/// Clock draws handed back from a recording, in order; past its end the run has left what was
/// recorded. With <paramref name="expected"/>, every draw must also be the one that source gives
/// for the same range (a daily run's draws follow the day's seed).
/// </summary>
public sealed class PlaybackClockRandom(IReadOnlyList<int> recorded, ClockRandom? expected = null) : ClockRandom
{
    int next;

    /// <summary>True once the game asked for more draws than were recorded, or for one outside the asked range.</summary>
    public bool Diverged { get; private set; }

    /// <summary>True once a recorded draw differed from the expected source's.</summary>
    public bool DivergedFromExpected { get; private set; }

    public int Used => next;

    public override int Next(int min, int max)
    {
        if (next >= recorded.Count)
        {
            Diverged = true;
            return min;
        }
        int value = recorded[next++];
        if (value < min || (value >= max && max > min))
            Diverged = true;
        if (expected != null && expected.Next(min, max) != value)
            DivergedFromExpected = Diverged = true;
        return value;
    }
}
