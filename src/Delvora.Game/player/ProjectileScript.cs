using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// On each projectile: it bursts on the first touch of anything but the hero, liquids and webs,
/// and is taken away on every physics step such a touch lasts. Projectiles pass through the
/// hero, liquids and webs.
/// </summary>
public sealed class ProjectileScript : Component
{
    public const string ExplodeState = "projectileExplode";
    public const string FlyState = "fly";
    static readonly string[] PassThrough = [Tags.Player, Tags.Water, Tags.Web];

    /// <summary>Longer than one step of any projectile's flight (units).</summary>
    const float MaxStep = 1f;

    public SpriteStateAnimator? anim;

    // Where the projectile stood after the last step, and whether it met rock on its way since.
    System.Numerics.Vector2 lastPosition;
    bool inRock;

    protected override void Awake() => anim ??= GetComponent<SpriteStateAnimator>();

    // A pooled projectile fired again starts whole, not in the middle of its last burst.
    protected override void OnEnable()
    {
        anim?.Play(FlyState);
        lastPosition = new(transform.position.X, transform.position.Y);
        inRock = false;
    }

    /// <summary>
    /// A projectile is a small trigger and flies farther in a step than a thick wall's outline is
    /// near it: it would pass into the rock untouched. The way it flew since the last step is
    /// cast against the terrain, and rock met there stops it as a touch would.
    /// </summary>
    protected override void FixedUpdate()
    {
        var now = new System.Numerics.Vector2(transform.position.X, transform.position.Y);
        if (inRock)
        {
            gameObject.SetActive(false);
            return;
        }
        // A jump farther than any flight step is a new shot from the hero's hand: nothing was crossed.
        bool flew = System.Numerics.Vector2.Distance(lastPosition, now) <= MaxStep;
        var hit = flew ? Physics2D.For(Engine).Linecast(lastPosition, now, 1 << Layers.Terrain) : default;
        lastPosition = now;
        if (!hit)
            return;
        transform.position = new System.Numerics.Vector3(hit.point.X, hit.point.Y, transform.position.Z);
        if (GetComponent<Rigidbody2D>() is { } rb)
            rb.velocity = System.Numerics.Vector2.Zero;
        anim?.Play(ExplodeState);
        inRock = true;
    }

    static bool Stops(Collider2D other) => Array.IndexOf(PassThrough, other.tag) < 0;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Stops(other) && gameObject.activeInHierarchy && anim != null)
            anim.Play(ExplodeState);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Stops(other))
            gameObject.SetActive(false);
    }
}
