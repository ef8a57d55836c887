using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The body of a spider hanging on its thread from the spider object (the thread's anchor, which
/// carries the enemy manager). It hangs against the ceiling until the hero steps into its area
/// (<see cref="EnemieSpiderLegs"/>), then lets itself down slowly, and climbs back once it touches
/// ground or water. Blows, stomps and hazards reach the manager; touching the hero hurts him
/// <see cref="strikeChecks"/> × <see cref="strikeCheckInterval"/> seconds later unless his weapon
/// strikes the spider first. The thread is stretched every step from the anchor to the body.
/// </summary>
public sealed class EnemieSpider : Component
{

    // ----- tuning
    public float dropGravityScale = 0.5f;
    public float climbGravityScale = -0.5f;
    /// <summary>The thread sprite is 1 / 1.8 units long, so this scale makes it reach the anchor.</summary>
    public float threadScale = 1.8f;
    public float threadDistance = 100;
    public float stompHeight = 0.5f;
    public Vector2 stompImpulse = new(0, 3);
    public float strikeShakeIntensity = 4;
    public int strikeShakeTime = 4;
    public int strikeChecks = 3;
    public float strikeCheckInterval = 0.05f;

    // ----- scene values
    public int life = 2;
    public Rigidbody2D? rb;

    // ----- found when created
    public EnemieManager? em;
    public GameObject? web;
    public Transform? webAncor;

    // ----- state
    public bool weaponActivated;
    public bool hitCicle;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        webAncor = transform.parent;
        em = webAncor?.gameObject.GetComponent<EnemieManager>();
        web = transform.childCount > 1 ? transform.GetChild(1).gameObject : null;
        if (em != null)
            em.life = life;
    }

    protected override void FixedUpdate()
    {
        if (em == null || em.hasHit || em.player == null || em.distToPlayer > threadDistance || web == null || webAncor == null)
            return;
        float a = webAncor.position.Y, s = transform.position.Y;
        var t = web.transform;
        t.position = new Vector3(t.position.X, s + (a - s) * 0.5f, 0);
        t.localScale = new Vector3(t.localScale.X, (a - s) * threadScale, 0);
    }

    /// <summary>The hero stepped into the spider's area: it lets itself down.</summary>
    public void Drop()
    {
        if (rb != null)
            rb.gravityScale = dropGravityScale;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (em == null)
            return;
        if (other.CompareTag(Tags.Weapon) && em.verticalVar is { ButtonAtackDown: true } combat)
        {
            em.hit();
            combat.Shake(strikeShakeIntensity, strikeShakeTime);
            combat.ButtonAtackDown = false;
            weaponActivated = !weaponActivated;
        }
        else if (other.CompareTag(Tags.Projectile))
            em.hit();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if ((other.CompareTag(Tags.TileMap) || other.CompareTag(Tags.Water)) && rb != null && rb.gravityScale > 0)
            rb.gravityScale = climbGravityScale;
        if (em == null)
            return;
        if (other.CompareTag(Tags.Player) && HeroAbove(other))
        {
            em.plRb?.AddForce(stompImpulse, ForceMode2D.Impulse);
            em.hitNoImpulse();
        }
        else if (other.CompareTag(Tags.Hazard))
            em.hitNoImpulse();
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (hitCicle || !collision.gameObject.CompareTag(Tags.Player) || HeroAbove(collision.gameObject))
            return;
        hitCicle = true;
        StartCoroutine(Strike());
    }

    bool HeroAbove(GameObject hero) => hero.transform.position.Y - transform.position.Y >= stompHeight;

    /// <summary>The contact damage: only a weapon blow in the meantime spares the hero; a projectile or a kill does not.</summary>
    IEnumerator<Wait> Strike()
    {
        int counter = strikeChecks;
        bool snapshot = weaponActivated;
        while (counter > 0)
        {
            counter--;
            if (weaponActivated != snapshot)
            {
                hitCicle = false;
                yield break;
            }
            yield return Wait.Seconds(strikeCheckInterval);
        }
        em?.plMov?.hit();
        hitCicle = false;
    }
}
