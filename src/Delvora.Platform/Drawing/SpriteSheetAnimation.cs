namespace Delvora.Platform.Drawing;

/// <summary>
/// A named state of a sprite sheet: frames shown in order at <see cref="Fps"/>, repeated when
/// <see cref="Loop"/> is set, otherwise held on the last frame. A state may have no frames
/// ("nothing"): it shows nothing.
/// </summary>
public sealed class SpriteSheetAnimation
{
    public SpriteSheetAnimation(string name, IReadOnlyList<SpriteSheetFrame> frames, float fps, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fps);
        Name = name;
        Frames = frames;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<SpriteSheetFrame> Frames { get; }
    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public double Duration => Frames.Count / (double)Fps;

    /// <summary>Whether a one-shot state has shown its last frame for its full time.</summary>
    public bool IsFinished(double seconds) => !Loop && seconds >= Duration;

    /// <summary>The frame index shown <paramref name="seconds"/> after the state started; -1 when there are no frames.</summary>
    public int FrameIndexAt(double seconds)
    {
        if (Frames.Count == 0)
            return -1;
        long tick = (long)Math.Floor(Math.Max(0, seconds) * Fps + 1e-9);
        return Loop ? (int)(tick % Frames.Count) : (int)Math.Min(tick, Frames.Count - 1);
    }

    /// <summary>The frame shown <paramref name="seconds"/> after the state started; null when there are no frames.</summary>
    public SpriteSheetFrame? FrameAt(double seconds)
    {
        int i = FrameIndexAt(seconds);
        return i < 0 ? null : Frames[i];
    }
}
