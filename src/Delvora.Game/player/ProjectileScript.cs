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
    static readonly string[] PassThrough = ["Player", "Water", "web"];

    public SpriteStateAnimator? anim;

    protected override void Awake() => anim ??= GetComponent<SpriteStateAnimator>();

    // A pooled projectile fired again starts whole, not in the middle of its last burst.
    protected override void OnEnable() => anim?.Play(FlyState);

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
