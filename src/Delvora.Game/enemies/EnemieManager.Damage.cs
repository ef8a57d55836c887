using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

public sealed partial class EnemieManager
{
    public const string GemTemplate = "Gem";

    // ----- tuning
    public float knockBack = 2f;
    public float flashTime = 0.1f;
    public float deathGravityScale = 3f;
    public float awayTime = 1f;
    public static readonly Vector3 AwayPosition = new(1000, 1000, 0);
    public static readonly Color FlashColor = new(1, 0, 0, 1);

    /// <summary>A weapon blow: the saved weapon's number + 1 in damage, and a push away from the hero.</summary>
    public void hit()
    {
        Blow(damage: (sf?.getSavedWeapon() ?? 0) + 1);
        if (rb != null)
        {
            bool heroRight = plTransform != null && plTransform.position.X > transform.position.X;
            rb.velocity = new Vector2(heroRight ? -knockBack : knockBack, rb.velocity.Y);
        }
    }

    /// <summary>A blow of 1 that stops the enemy where it is (stomps, hazards, liquids); nothing once dead.</summary>
    public void hitNoImpulse()
    {
        if (dead)
            return;
        Blow(damage: 1);
        if (rb != null)
            rb.velocity = new Vector2(0, rb.velocity.Y);
    }

    // A struck dead body still bleeds, flashes and is pushed, but is not killed again.
    void Blow(int damage)
    {
        haveHited = true;
        hasHit = true;
        if (Random.Range(0, 3) == 1)
            sound?.PlayEnemieSound(soundNum, Position2D);
        verticalVar?.hitSlowMotion();
        StartCoroutine(Flash());
        life -= damage;
        bloodAnim?.Play(BloodState);
        if (life <= 0)
            kill();
        else
            sound?.Playpunch();
    }

    IEnumerator<Wait> Flash()
    {
        // With reduced flashes the struck enemy is outlined for the same time instead of turning red.
        bool outline = Access.ComfortSettings.ReducedFlashes(Engine.Preferences);
        if (enemSp != null)
        {
            if (outline)
                enemSp.outlineColor = Access.ComfortSettings.HurtOutline;
            else
            {
                enemSp.color = FlashColor;
                HitFlash.For(enemSp).Flash();
            }
        }
        yield return Wait.Seconds(flashTime);
        if (enemSp != null)
        {
            enemSp.color = Color.white;
            enemSp.outlineColor = Color.clear;
        }
        hasHit = false;
    }

    /// <summary>Death, whatever life is left: blood, a stain, perhaps a gem, and a corpse or a skull.</summary>
    public void kill()
    {
        if (dead)
            return;
        dead = true;
        if (rb != null)
        {
            rb.gravityScale = deathGravityScale;
            rb.velocity = Vector2.Zero;
        }
        lightSr?.gameObject.SetActive(false);
        weaponActivated = !weaponActivated;
        bloodAnim?.Play(BloodState);
        sound?.PlayEnemieKillSound();
        DropGem();
        var bloodAt = bloodSp?.transform.position ?? transform.position;
        Engine.FindObjectOfType<DeathPops>()?.Pop(new Vector2(bloodAt.X, bloodAt.Y), PopColor);
        if (stain != null)
        {
            stain.transform.SetParent(verticalVar?.backTileMap);
            stain.transform.position = bloodAt;
            stain.SetActive(true);
        }
        if (isEnem && enem != null && enem.DieAnim.sprites.Length > 0)
        {
            RemoveBehaviours();
            animator?.StartCoroutine(animator.playOneAnim(enem.DieAnim, true));
            CountKill();
            return;
        }
        if (skull != null)
        {
            skull.transform.position = bloodAt;
            if (skull.GetComponent<SpriteRenderer>() is { } skullSr)
                skullSr.flipX = !(sr?.flipX ?? false);
            skull.SetActive(true);
        }
        CountKill();
        transform.position = AwayPosition;
        Invoke(() => gameObject.SetActive(false), awayTime);
    }

    void DropGem()
    {
        if (Random.Range(0, 3) != 1)
            return;
        var gem = Engine.Instantiate(GemTemplate, transform.position);
        gem?.SetActive(true);
        if (endPortal != null)
            endPortal.totalGems += 1;
    }

    void CountKill()
    {
        if (endPortal != null)
            endPortal.kills += 1;
    }

    // The blood colour, lifted so the flecks read against dark rock.
    Color PopColor => new(0.45f + 0.55f * enemieBloodColor.r, 0.45f + 0.55f * enemieBloodColor.g, 0.45f + 0.55f * enemieBloodColor.b);

    Vector2 Position2D => new(transform.position.X, transform.position.Y);
}
