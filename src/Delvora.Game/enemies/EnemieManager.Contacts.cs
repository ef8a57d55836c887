using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

public sealed partial class EnemieManager
{

    /// <summary>Takes blows and stomps as any enemy but never strikes the hero (the tutorial's, to learn the attack on).</summary>
    public bool harmless;

    // ----- tuning
    public float stompHeight = 0.5f;
    public System.Numerics.Vector2 stompImpulse = new(0, 3);
    public float strikeShakeIntensity = 4;
    public int strikeShakeTime = 4;
    public int strikeChecks = 12;
    public float strikeCheckInterval = 0.02f;

    // Blows by trigger, on every step of the contact, its first included (a fast projectile may
    // overlap for two steps only): one press of the attack strikes one enemy.
    protected override void OnTriggerEnter2D(Collider2D other) => Struck(other);
    protected override void OnTriggerStay2D(Collider2D other) => Struck(other);

    void Struck(Collider2D other)
    {
        if (!isEnem)
            return;
        if (other.CompareTag(Tags.Weapon) && verticalVar != null && verticalVar.ButtonAtackDown)
        {
            hit();
            verticalVar.Shake(strikeShakeIntensity, strikeShakeTime);
            verticalVar.ButtonAtackDown = false;
            weaponActivated = !weaponActivated;
        }
        else if (other.CompareTag(Tags.Projectile))
        {
            hit();
            weaponActivated = !weaponActivated;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isEnem)
            return;
        if (collision.gameObject.CompareTag(Tags.Player))
        {
            if (Stompable && HeroAbove(collision.gameObject))
            {
                plRb?.AddForce(stompImpulse, ForceMode2D.Impulse);
                weaponActivated = !weaponActivated;
                hitNoImpulse();
            }
            else
                BeginStrike();
        }
        else if (collision.gameObject.CompareTag(Tags.Hazard))
            hitNoImpulse();
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag(Tags.Player) || hitCicle)
            return;
        if (isEnem && Stompable && HeroAbove(collision.gameObject))
            return; // the hero stands on it
        BeginStrike();
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag(Tags.Player) || !haveHited)
            return;
        haveHited = false;
        weaponActivated = !weaponActivated;
    }

    bool Stompable => !(enem?.dontStepOnIt ?? false);

    bool HeroAbove(GameObject hero) => hero.transform.position.Y - transform.position.Y >= stompHeight;

    void BeginStrike()
    {
        if (harmless)
            return;
        hitCicle = true;
        if (!dead)
            StartCoroutine(Strike());
    }

    /// <summary>
    /// Contact damage: the hero is hurt <see cref="strikeChecks"/> × <see cref="strikeCheckInterval"/>
    /// seconds after touching the enemy, unless a blow, a stomp, a kill or a separation after a blow
    /// flips the strike toggle first.
    /// </summary>
    IEnumerator<Wait> Strike()
    {
        int counter = strikeChecks;
        bool snapshot = weaponActivated;
        bool hurt = true;
        if (isEnem && enem != null && enem.AtackAnim.sprites.Length > 0 && animator != null)
            animator.StartCoroutine(animator.playOneAnim(enem.AtackAnim, false));
        while (counter > 0)
        {
            counter--;
            if (weaponActivated != snapshot)
            {
                hurt = false;
                break;
            }
            yield return Wait.Seconds(strikeCheckInterval);
        }
        if (hurt)
            plMov?.hit();
        hitCicle = false;
    }
}
