using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The sprite animator of enemies, the pet and menu figures: it loops the definition's frame
/// animations, each with its own frame counter, shows the animation <see cref="anim"/> names, and
/// checks only every 0.2 s while its sprite is off screen.
/// </summary>
public partial class My_Animator : Component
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

    /// <summary>Starts showing <see cref="anims"/>.</summary>
    public void myStart()
    {
        animate = true;
        if (anims.Length == 0)
            return;
        if (anims.Length > 1 || anims[0].sprites.Length > 1)
        {
            StartCoroutine(FrameLoop());
            return;
        }
        sr ??= GetComponent<SpriteRenderer>();
        if (anims[0].sprites.Length == 1 && sr != null)
            sr.sprite = LoadSprite(anims[0].sprites[0]);
    }

    IEnumerator<Wait> FrameLoop()
    {
        var counters = new int[anims.Length];
        sr = GetComponent<SpriteRenderer>();
        while (animate)
        {
            if (sr == null || !sr.isVisible)
                yield return Wait.Seconds(OffScreenWait);
            else
            {
                if (anim >= anims.Length || anim < 0)
                    anim = 0;
                var a = anims[anim];
                if (counters[anim] >= a.sprites.Length)
                    counters[anim] = 0;
                if (a.sprites.Length > 0)
                    sr.sprite = LoadSprite(a.sprites[counters[anim]]);
                counters[anim]++;
                yield return Wait.Seconds(1f / Math.Max(1, a.fps));
            }
            while (wait)
                yield return Wait.Seconds(OneShotWait);
        }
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
