using System.Numerics;
using Delvora.Platform;

namespace Delvora.Game.Enemies;

/// <summary>
/// Swims straight at the hero when both are within <see cref="chaseDistance"/> and its sensor is
/// in water, its body turned along the line to him; out of water it does not steer and falls.
/// </summary>
public sealed class SwimChaser : EnemieBehaviour
{
    public float chaseDistance = 8;
    public float levelTolerance = 0.05f;
    public float flipSpeed = 0.05f;
    public float bodyMass = 1;
    public float bodyGravityScale = 1;
    public float hopOutTime = 0.1f;

    public bool inWater;

    protected override void SetUpBody()
    {
        inWater = false;
        if (rb != null)
        {
            rb.useAutoMass = false;
            rb.mass = bodyMass;
            rb.gravityScale = bodyGravityScale;
        }
        StartCoroutine(OutAndBack());
    }

    public override void PositionLegs()
    {
        HideLeg(1);
        HideLeg(2);
        PlaceLeg(1, Vector3.Zero, 180);
    }

    // Away and back, so the sensor's contact with the water it was placed in begins anew.
    IEnumerator<Wait> OutAndBack()
    {
        yield return Wait.Seconds(hopOutTime);
        var at = transform.position;
        transform.position = EnemieManager.AwayPosition;
        yield return Wait.Seconds(hopOutTime);
        transform.position = at;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !HasHero)
            return;
        if (Distance > chaseDistance || HasHit)
        {
            if (!inWater)
                Face();
            return;
        }
        if (inWater)
        {
            var at = transform.position;
            var hero = HeroPosition;
            var d = hero - at;
            var dir = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
            rb.velocity = new Vector2(dir.X * speed, dir.Y * speed);
            float dx = at.X - hero.X, dy = at.Y - hero.Y;
            // The arc tangent of the ratio: the body lies along the line to the hero, the flip gives the side.
            if (MathF.Abs(dx) > levelTolerance && MathF.Abs(dy) > levelTolerance)
                transform.localEulerZ = (360 + MathF.Atan(dy / dx) * 57.295776f) % 360;
        }
        Face();
    }

    void Face()
    {
        if (sr == null || rb == null)
            return;
        bool reverse = enem?.reverseSprite ?? false;
        float vx = rb.velocity.X;
        sr.flipX = (vx > flipSpeed && !reverse) || (vx <= flipSpeed && reverse);
    }

    public override void triggerEnter(Platform.Physics.Collider2D other)
    {
        if (other.CompareTag(Tags.Water))
            inWater = true;
    }

    public override void triggerExit(Platform.Physics.Collider2D other)
    {
        if (other.CompareTag(Tags.Water))
            inWater = false;
    }
}
