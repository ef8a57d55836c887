using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// What the movement behaviours share: before the first update each takes the manager, its
/// definition, the animator, the physics body and the sprite renderer of its object, copies the
/// definition's speed, sets up its body and places and wires the leg sensors (children 1 and 2).
/// Behaviours steer only through the body, the sprite's flip and, for the swimmer, the rotation;
/// damage is the manager's.
/// </summary>
public abstract class EnemieBehaviour : Component
{

    public float speed;
    public Enemie? enem;
    public EnemieManager? em;
    public My_Animator? anim;
    public Rigidbody2D? rb;
    public SpriteRenderer? sr;

    protected override void Start()
    {
        em = GetComponent<EnemieManager>();
        enem = em?.enem;
        anim = GetComponent<My_Animator>();
        rb = GetComponent<Rigidbody2D>();
        sr = GetComponent<SpriteRenderer>();
        speed = enem?.speed ?? 0;
        SetUpBody();
        PositionLegs();
    }

    protected virtual void SetUpBody() { }

    /// <summary>Places and wires the leg sensors.</summary>
    public abstract void PositionLegs();

    public virtual void triggerEnter(Collider2D other) { }
    public virtual void triggerExit(Collider2D other) { }

    protected bool HasHero => em?.player != null;
    protected float Distance => em?.distToPlayer ?? float.MaxValue;
    protected bool HasHit => em?.hasHit ?? false;

    protected Transform? Leg(int index) => index < transform.childCount ? transform.GetChild(index) : null;

    /// <summary>Puts a leg at a local point, wires it to this behaviour and leaves it active.</summary>
    protected void PlaceLeg(int index, Vector3 local, float turnDegrees = 0)
    {
        if (Leg(index) is not { } leg)
            return;
        leg.localPosition = local;
        if (turnDegrees != 0)
            leg.localEulerZ = turnDegrees;
        leg.gameObject.GetComponent<EnemieLegs>()?.myStart(triggerEnter, triggerExit);
        leg.gameObject.SetActive(true);
    }

    protected void HideLeg(int index) => Leg(index)?.gameObject.SetActive(false);

    protected Vector3 HeroPosition => em?.player?.transform.position ?? transform.position;

    protected void SetAnim(int index)
    {
        if (anim != null)
            anim.anim = index;
    }
}
