using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The sprite animator of enemies, the pet and menu figures: it loops the definition's frame
/// animations, each with its own frame counter, shows the animation <see cref="anim"/> names, and
/// checks only every 0.2 s while its sprite is off screen. One-shot animations (an attack, a death)
/// play over the loop through <see cref="playOneAnim"/>. The body collider takes the outline of the
/// first sprite once, when the animator starts.
/// </summary>
public class My_Animator : Component
{
    public const float OffScreenWait = 0.2f;
    public const float OneShotWait = 0.1f;

    public PolygonCollider2D? plCollider;
    public Animation[] anims = [];
    public int anim;
    public bool animate;
    public bool wait;
    public bool playOneAnimSemaphore;
    public SpriteRenderer? sr;

    // The frames of anims, looked up once per start.
    Sprite?[][] frames = [];
    Routine? loop;

    /// <summary>Starts showing <see cref="anims"/>.</summary>
    public void myStart()
    {
        animate = true;
        // A one-shot cut short by a deactivation must not hold the new loop.
        wait = false;
        loop?.Stop();
        loop = null;
        sr ??= GetComponent<SpriteRenderer>();
        frames = anims.Select(Resolve).ToArray();
        if (anims.Length == 0)
            return;
        if (anims.Length > 1 || anims[0].sprites.Length > 1)
        {
            // The loop draws only what is on screen, and a renderer without a sprite never is: show
            // the first frame now, as a template's own sprite would.
            if (sr != null && frames[0].Length > 0 && frames[0][0] is { } first)
                sr.sprite = first;
            loop = StartCoroutine(FrameLoop());
            return;
        }
        if (frames[0].Length == 1 && frames[0][0] is { } only)
        {
            if (sr != null)
                sr.sprite = only;
            TakeOutline(only);
        }
    }

    IEnumerator<Wait> FrameLoop()
    {
        var counters = new int[anims.Length];
        sr = GetComponent<SpriteRenderer>();
        if (frames.Length > 0 && frames[0].Length > 0 && frames[0][0] is { } first)
            TakeOutline(first);
        while (animate)
        {
            if (sr == null || !sr.isVisible)
                yield return Wait.Seconds(OffScreenWait);
            else
            {
                if (anim >= anims.Length || anim < 0)
                    anim = 0;
                var shown = frames[anim];
                if (counters[anim] >= shown.Length)
                    counters[anim] = 0;
                if (shown.Length > 0)
                    sr.sprite = shown[counters[anim]];
                counters[anim]++;
                yield return Wait.Seconds(FrameTime(anims[anim]));
            }
            while (wait)
                yield return Wait.Seconds(OneShotWait);
        }
    }

    /// <summary>
    /// Plays <paramref name="once"/> one time over the loop (start it with <see cref="Component.StartCoroutine"/>
    /// on this animator). A later one-shot supersedes it at its next frame. With
    /// <paramref name="terminateAnimator"/> the animator then stops for good on the last frame and the
    /// object moves to the layer of dead bodies.
    /// </summary>
    public IEnumerator<Wait> playOneAnim(Animation once, bool terminateAnimator)
    {
        playOneAnimSemaphore = !playOneAnimSemaphore;
        bool generation = playOneAnimSemaphore;
        wait = true;
        sr ??= GetComponent<SpriteRenderer>();
        var shown = Resolve(once);
        int frame = 0;
        while (playOneAnimSemaphore == generation && frame < shown.Length)
        {
            if (sr != null && shown[frame] != null)
                sr.sprite = shown[frame];
            frame++;
            yield return Wait.Seconds(FrameTime(once));
        }
        if (terminateAnimator)
        {
            animate = false;
            if (sr != null && shown.Length > 0 && shown[^1] != null)
                sr.sprite = shown[^1];
            gameObject.layer = Layers.DeadEnemy;
        }
        // A superseded one-shot leaves the pause to the one that replaced it, so the loop does not
        // show its frames in between.
        if (playOneAnimSemaphore == generation)
            wait = false;
    }

    static float FrameTime(Animation a) => 1f / Math.Max(1, a.fps);

    void TakeOutline(Sprite sprite)
    {
        if (plCollider == null || SpriteOutline.Of(sprite) is not { } outline)
            return;
        plCollider.SetPath(0, outline);
    }

    Sprite?[] Resolve(Animation a)
    {
        var result = new Sprite?[a.sprites.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = LoadSprite(a.sprites[i]);
        return result;
    }

    Sprite? LoadSprite(string reference)
    {
        try
        {
            return Engine.Assets.Load<Sprite>(reference);
        }
        catch (InvalidOperationException)
        {
            return null; // no sprite loader (a headless run without drawing)
        }
    }
}
