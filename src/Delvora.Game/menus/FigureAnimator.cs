using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>
/// Plays frame animations on a sprite renderer for the menu's figures (the pet and the weapon):
/// a set of looping animations selected by index, and one-shot states that fall back to the loop
/// when they end. It starts only when told to (<see cref="Begin"/>).
/// </summary>
public sealed class FigureAnimator : Component
{
    public SpriteRenderer? sr;

    /// <summary>The animations, as frames and a rate each.</summary>
    public List<(IReadOnlyList<Sprite> frames, float fps)> anims = [];

    /// <summary>The animation that loops.</summary>
    public int current;

    public bool playing { get; private set; }

    IReadOnlyList<Sprite>? oneShot;
    float oneShotFps;
    float clock;

    protected override void Awake() => sr ??= GetComponent<SpriteRenderer>();

    public void Begin()
    {
        playing = true;
        clock = 0;
    }

    /// <summary>Plays frames once, then goes back to the looping animation.</summary>
    public void PlayOnce(IReadOnlyList<Sprite> frames, float fps)
    {
        if (frames.Count == 0)
            return;
        oneShot = frames;
        oneShotFps = fps > 0 ? fps : 1;
        clock = 0;
        playing = true;
    }

    protected override void Update()
    {
        if (!playing || sr == null)
            return;
        clock += Time.deltaTime;
        if (oneShot != null)
        {
            int i = (int)(clock * oneShotFps);
            if (i < oneShot.Count)
            {
                sr.sprite = oneShot[i];
                return;
            }
            oneShot = null;
            clock = 0;
        }
        if (current < 0 || current >= anims.Count || anims[current].frames.Count == 0)
            return;
        var (frames, fps) = anims[current];
        sr.sprite = frames[(int)(clock * (fps > 0 ? fps : 1)) % frames.Count];
    }
}
