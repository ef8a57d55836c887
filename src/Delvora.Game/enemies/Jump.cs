using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// Hops in its direction once every <see cref="jumpEvery"/> fixed steps while the hero is within
/// <see cref="wakeDistance"/>, from a random phase; a hop slowed in the air (by a wall) turns it
/// round once, and the turn shows on its sprite. Landing stops it dead.
/// </summary>
public sealed class Jump : EnemieBehaviour
{
    public const float LegX = 0.5f;
    public const float LegY = -0.3f;
    public float wakeDistance = 10;
    public int jumpEvery = 65;
    public float bodyMass = 0.2f;
    public float stallMargin = 0.5f;

    public bool entrySound;
    public int hasJumpCount;
    public bool fliped;
    public bool onGround = true;
    public int direction = 1;

    protected override void SetUpBody()
    {
        if (rb != null)
        {
            rb.useAutoMass = false;
            rb.mass = bodyMass;
        }
        hasJumpCount = Random.Range(0, jumpEvery);
    }

    public override void PositionLegs()
    {
        PlaceLeg(1, new Vector3(-LegX, LegY, 0));
        PlaceLeg(2, new Vector3(LegX, LegY, 0));
    }

    protected override void FixedUpdate()
    {
        if (rb == null)
            return;
        if (HasHit || !HasHero || Distance > wakeDistance)
        {
            entrySound = true;
            return;
        }
        if (entrySound)
            entrySound = false;
        else if (hasJumpCount == 0)
        {
            fliped = false;
            hasJumpCount = jumpEvery;
            rb.velocity = Vector2.Zero;
            rb.AddForce(new Vector2(speed * direction, speed * rb.gravityScale), ForceMode2D.Impulse);
        }
        float vx = rb.velocity.X;
        if (vx > stallMargin - speed && vx < speed - stallMargin && !onGround && !fliped)
        {
            flip();
            fliped = true;
        }
        if (hasJumpCount > 0)
            hasJumpCount--;
    }

    /// <summary>Turns round: the sprite faces the new way and the direction reverses.</summary>
    public void flip()
    {
        if (sr != null)
            sr.flipX = direction != -1;
        direction = -direction;
    }

    public override void triggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap) || other.CompareTag(Tags.Player))
        {
            onGround = true;
            if (rb != null)
                rb.velocity = Vector2.Zero;
        }
        else if (other.CompareTag(Tags.Hazard))
            direction = -direction;
    }

    public override void triggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = false;
    }
}
