using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>
/// Holds the game still for a moment when a blow lands, so it is felt: the time scale goes to 0
/// (no physics steps, no timed waits) from the next frame on until the asked real time has gone
/// by, then back to the speed it had (1, or the slower game-speed assist). The length is real
/// time, so the stop lasts as long at 45 frames a second as at 144; it is read from the frames'
/// own lengths (the unscaled clock), which a replay plays back as recorded, so a replay freezes on
/// the same frames. A pause taken during a hit-stop keeps its own time scale: the hit-stop gives
/// up and leaves the scale alone.
/// </summary>
public sealed class HitStop : Component
{
    /// <summary>Seconds frozen when the hero is hurt (six frames at 90 a second).</summary>
    public float heroHitSeconds = 6f / 90f;
    /// <summary>Seconds frozen when a blow lands on an enemy (three frames at 90 a second).</summary>
    public float enemyBlowSeconds = 3f / 90f;

    // A frame length summed up can fall short of the stop's end by a rounding error; that frame still ends it.
    const float Slack = 1e-4f;

    // Real time the stop still holds, counted down by the frames after the one it began in.
    float left;
    int startFrame;
    bool holding;
    float resume = 1f;

    public bool IsHolding => holding;

    /// <summary>Freezes the game for the next <paramref name="seconds"/> of real time (a longer stop already running is kept).</summary>
    public void Freeze(float seconds)
    {
        if (!(seconds > 0))
            return;
        if (holding)
        {
            if (seconds > left)
            {
                left = seconds;
                startFrame = Time.frameCount;
            }
            return;
        }
        // A game already still (paused) is not stopped; a slowed one (the game-speed assist) is,
        // and gets its own speed back.
        if (Time.timeScale == 0f)
            return;
        resume = Time.timeScale;
        left = seconds;
        startFrame = Time.frameCount;
        holding = true;
        Time.timeScale = 0f;
    }

    /// <summary>Ends a hit-stop without touching the time scale (the pause has taken it over).</summary>
    public void Cancel()
    {
        holding = false;
        left = 0f;
    }

    protected override void Update()
    {
        if (!holding || Time.frameCount == startFrame)
            return;
        left -= Time.unscaledDeltaTime;
        if (left > Slack)
            return;
        holding = false;
        if (Time.timeScale == 0f)
            Time.timeScale = resume;
    }

    protected override void OnDisable()
    {
        if (holding && Time.timeScale == 0f)
            Time.timeScale = resume;
        holding = false;
    }
}
