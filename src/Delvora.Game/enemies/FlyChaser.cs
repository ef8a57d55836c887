using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// Flies without gravity straight at the hero once he is within <see cref="chaseDistance"/>,
/// calling out as it sets off; with its sensor in water it flies level towards him, rising
/// slowly. Out of range it keeps whatever velocity it has.
/// </summary>
public sealed class FlyChaser : EnemieBehaviour
{
    public const float SensorY = -0.3f;
    public float chaseDistance = 4;
    public float waterRise = 0.1f;
    public float bodyMass = 1;

    public bool entrySound;
    public bool inWater;

    protected override void SetUpBody()
    {
        // The flier does not hold the animator: it shows one flight loop.
        anim = null;
        if (rb == null)
            return;
        rb.useAutoMass = false;
        rb.mass = bodyMass;
        rb.gravityScale = 0;
    }

    public override void PositionLegs()
    {
        HideLeg(1);
        HideLeg(2);
        PlaceLeg(1, new Vector3(0, SensorY, 0), 180);
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !HasHero)
            return;
        if (Distance > chaseDistance || HasHit)
        {
            entrySound = true;
            return;
        }
        var at = transform.position;
        if (entrySound)
        {
            em?.sound?.PlayEnemieSound(enem?.soundNum ?? 0, new Vector2(at.X, at.Y));
            entrySound = false;
        }
        var hero = HeroPosition;
        var target = inWater ? new Vector3(hero.X, at.Y + waterRise, 0) : hero;
        var d = target - at;
        var dir = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        rb.velocity = new Vector2(dir.X * speed, dir.Y * speed);
        if (sr != null)
            sr.flipX = !(rb.velocity.X > 0);
    }

    // Touching a hazard counts as water until the sensor has been in water and left it again.
    public override void triggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.Hazard) || other.CompareTag(Tags.Water))
            inWater = true;
    }

    public override void triggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.Water))
            inWater = false;
    }
}
