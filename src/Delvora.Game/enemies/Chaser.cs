/*
 * Steers the body each fixed step by the hero's distance: with no hero, or one beyond the wake
 * distance, the body turns static and the step ends there. Otherwise it settles the shout, then
 * the vertical speed, then the run. The base class's Start calls PositionLegs, which wires the leg
 * sensors to the trigger callbacks; these keep the ground flag that the jump test reads.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// Runs along the ground at the hero and jumps out of a stall; shouts, with an exclamation mark
/// over its head, the first time the hero comes within <see cref="shoutDistance"/>, and again only
/// after <see cref="shoutShown"/> + <see cref="shoutRest"/> seconds.
/// </summary>
public sealed class Chaser : EnemieBehaviour
{
    public float wakeDistance = 10;
    public float shoutDistance = 4;
    public float stallSpeed = 0.1f;
    public float jumpSpeed = 7;
    public float extraSpeed = 0.3f;
    public float shoutShown = 1.5f;
    public float shoutRest = 7;

    public bool onGround = true;
    public int flipTimer = 100;
    /// <summary>
    /// 1: ready to shout; 0: shout due; -1: shouting or resting, when neither branch in FixedUpdate
    /// matches.
    /// </summary>
    public int entrySound = 1;

    public override void PositionLegs()
    {
        float y = enem?.legHeight ?? -0.5f;
        PlaceLeg(1, new Vector3(-Walker.LegX, y, 0));
        PlaceLeg(2, new Vector3(Walker.LegX, y, 0));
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
        // This step only marks the shout as due; a later awake step plays it, even if the hero has
        // since moved out of shout range.
        if (Distance < shoutDistance && entrySound > 0)
            entrySound = 0;
        else if (entrySound == 0)
        {
            if (em?.exclamation is { activeSelf: false } mark)
                mark.SetActive(true);
            playEntrySound();
        }
        var v = rb.velocity;
        // Tests the speed the body has kept since the last step, so a run stopped by a wall reads
        // near 0 and triggers the jump.
        if (v.X > -stallSpeed && v.X < stallSpeed && onGround && !HasHit)
            v.Y = jumpSpeed;
        SetAnim(1);
        if (!HasHit)
        {
            float run = speed + extraSpeed;
            // The run replaces the horizontal speed outright, so it is skipped during a hit to let
            // the knock-back carry.
            rb.velocity = new Vector2(HeroPosition.X < transform.position.X ? -run : run, v.Y);
        }
        else
            rb.velocity = v;
        updateDirection();
        flipTimer++;
    }

    public void updateDirection() => Facing.Update(rb!, sr, HasHit, ref flipTimer);

    public void playEntrySound()
    {
        em?.sound?.PlayEnemieSound(em.soundNum, new Vector2(transform.position.X, transform.position.Y));
        StartCoroutine(Shout());
    }

    IEnumerator<Wait> Shout()
    {
        entrySound = -1;
        yield return Wait.Seconds(shoutShown);
        em?.exclamation?.SetActive(false);
        yield return Wait.Seconds(shoutRest);
        entrySound = 1;
    }

    public override void triggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = true;
    }

    public override void triggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = false;
    }
}
