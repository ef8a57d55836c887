using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// On the dropper's body: tells its trigger area (<see cref="chield"/>) of every strike on ground
/// or an enemy by flipping the area's <c>hit</c>. A dropper that is deactivated and used again
/// comes back whole: at its first place, at rest, solid, its area on.
/// </summary>
public sealed class droperSense : Component
{
    public const string RestState = "idle";

    public dropController? chield;

    Vector3 home;
    bool placed;

    protected override void OnEnable()
    {
        if (!placed)
        {
            home = transform.position;
            placed = true;
            return;
        }
        transform.position = home;
        if (GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.gravityScale = 0;
            rb.constraints = HazardTemplates.DropperHanging;
        }
        if (GetComponent<PolygonCollider2D>() is { } outline)
            outline.enabled = true;
        GetComponent<SpriteStateAnimator>()?.Play(RestState);
        chield?.gameObject.SetActive(true);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (chield != null && (collision.gameObject.CompareTag(Tags.TileMap) || collision.gameObject.CompareTag(Tags.KillableEnemy)))
            chield.hit = !chield.hit;
    }
}
