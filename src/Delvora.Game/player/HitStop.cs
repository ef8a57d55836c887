using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>
/// Holds the game still for a few rendered frames when a blow lands, so it is felt: the time
/// scale goes to 0 (no physics steps, no timed waits) for exactly the asked number of frames and
/// then back to the speed it had (1, or the slower game-speed assist). The length counts frames, a game-state quantity, never wall-clock time, so
/// a replay that re-runs the recorded frames freezes on the same frames. A pause taken during a
/// hit-stop keeps its own time scale: the hit-stop gives up and leaves the scale alone.
/// </summary>
public sealed class HitStop : Component
{
    /// <summary>Frames frozen when the hero is hurt.</summary>
    public int heroHitFrames = 6;
    /// <summary>Frames frozen when a blow lands on an enemy.</summary>
    public int enemyBlowFrames = 3;

    int until = -1;
    bool holding;
    float resume = 1f;

    public bool IsHolding => holding;

    /// <summary>Freezes the next <paramref name="frames"/> frames (a longer stop already running is kept).</summary>
    public void Freeze(int frames)
    {
        if (frames <= 0)
            return;
        // Frames from the next one on start with the scale at 0.
        int end = Time.frameCount + frames;
        if (holding)
        {
            until = Math.Max(until, end);
            return;
        }
        // A game already still (paused) is not stopped; a slowed one (the game-speed assist) is,
        // and gets its own speed back.
        if (Time.timeScale == 0f)
            return;
        resume = Time.timeScale;
        until = end;
        holding = true;
        Time.timeScale = 0f;
    }

    /// <summary>Ends a hit-stop without touching the time scale (the pause has taken it over).</summary>
    public void Cancel()
    {
        holding = false;
        until = -1;
    }

    protected override void Update()
    {
        if (!holding || Time.frameCount < until)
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
