using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// Walks on the ground and turns at walls (it stalls), at ledges (a leg loses the ground) and at
/// unkillable hazards; frozen in place while the hero is farther than <see cref="wakeDistance"/>.
/// </summary>
public sealed class Walker : EnemieBehaviour
{
    public const float LegX = 0.2f;
    public float wakeDistance = 10;
    public float stallShare = 0.5f;

    public int direction = 1;
    public bool onGround;
    public bool Turned;
    public int flipTimer = 100;

    public override void PositionLegs()
    {
        float y = enem?.legHeight ?? -0.5f;
        PlaceLeg(1, new Vector3(-LegX, y, 0));
        PlaceLeg(2, new Vector3(LegX, y, 0));
    }

    protected override void FixedUpdate()
    {
        if (rb == null)
            return;
        if (!HasHero || Distance > wakeDistance)
        {
            rb.bodyType = RigidbodyType2D.Static;
            return;
        }
        rb.bodyType = RigidbodyType2D.Dynamic;
        float vx = rb.velocity.X;
        if (vx > -stallShare * speed && vx < stallShare * speed && !HasHit)
        {
            Turned = false;
            direction = -direction;
            SetAnim(0);
        }
        else if (onGround || Turned)
            SetAnim(1);
        else
        {
            // Moving with no leg on the ground: a ledge ahead, or a fall.
            Turned = true;
            direction = -direction;
            SetAnim(0);
        }
        if (!HasHit)
            rb.velocity = new Vector2(speed * direction, rb.velocity.Y);
        updateDirection();
        flipTimer++;
    }

    /// <summary>Faces the way it moves, re-deciding at most once every 6 steps.</summary>
    public void updateDirection() => Facing.Update(rb!, sr, HasHit, ref flipTimer);

    public override void triggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.Hazard))
            direction = -direction;
        else if (other.CompareTag(Tags.TileMap))
        {
            Turned = false;
            onGround = true;
        }
    }

    public override void triggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = false;
    }
}
