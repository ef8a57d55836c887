using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The trigger area under a dropper, a child of the dropper's body. While the hero stays in it, a
/// falling dropper (<see cref="destroyOnImpact"/> false) is driven down at <see cref="fallSpeed"/>
/// until it strikes ground or an enemy, then back up at <see cref="riseSpeed"/> until it strikes
/// the ceiling; a breaking dropper is let fall under gravity and breaks where it comes to rest,
/// for good. <see cref="hit"/> is flipped by the dropper's <see cref="droperSense"/> at every
/// strike; each drop routine follows the strikes from its own snapshot of it.
/// </summary>
public sealed class dropController : Component
{
    public const string BreakState = "icePendentDestroy";

    // ----- tuning
    public float fallSpeed = 2.5f;
    public float riseSpeed = 2.5f;
    /// <summary>A dropper rising at least this fast is not sent down again.</summary>
    public float risingSpeed = 0.1f;
    /// <summary>A rise that lasts longer (game seconds) gives up and starts a new drop.</summary>
    public float riseLimit = 5f;
    public float breakGravityScale = 1f;
    public float breakDelay = 0.1f;
    /// <summary>A breaking dropper breaks once its vertical speed is no more than this.</summary>
    public float restSpeed = 0.2f;
    public float brokenGravityScale = 0.1f;

    // ----- scene values
    public Rigidbody2D? parentRB;
    public bool destroyOnImpact;

    // ----- state
    public bool hit;
    public bool entered;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || parentRB == null)
            return;
        if (destroyOnImpact)
        {
            entered = !entered;
            StartCoroutine(Break());
        }
        else if (parentRB.velocity.Y < risingSpeed)
        {
            entered = !entered;
            StartCoroutine(Drop());
        }
    }

    IEnumerator<Wait> Drop()
    {
        entered = !entered;
        var rb = parentRB!;
        rb.constraints = HazardTemplates.DropperMoving;
        rb.gravityScale = 0;
        bool snapshot = hit;
        var down = new Vector2(0, -fallSpeed);
        rb.velocity = down;
        while (hit == snapshot)
        {
            rb.velocity = down;
            yield return Wait.NextFrame;
        }
        var up = new Vector2(0, riseSpeed);
        float began = Time.time;
        rb.velocity = up;
        while (hit != snapshot)
        {
            if (Time.time - began > riseLimit)
            {
                StartCoroutine(Drop());
                yield break;
            }
            rb.velocity = up;
            yield return Wait.NextFrame;
        }
    }

    IEnumerator<Wait> Break()
    {
        entered = !entered;
        var rb = parentRB!;
        rb.constraints = HazardTemplates.DropperMoving;
        rb.gravityScale = breakGravityScale;
        yield return Wait.Seconds(breakDelay);
        while (MathF.Abs(rb.velocity.Y) > restSpeed)
            yield return Wait.NextFrame;
        rb.gravityScale = brokenGravityScale;
        if (rb.GetComponent<PolygonCollider2D>() is { } outline)
            outline.enabled = false;
        rb.GetComponent<SpriteStateAnimator>()?.Play(BreakState);
        // Deactivating the area ends every routine it runs.
        gameObject.SetActive(false);
    }
}
