using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// The projectiles under "Projectiles", one per shooting weapon, named by the weapon's number
/// (the weapon sheets say what each one fires). Each is a small trigger on a weightless body, so
/// it meets walls and enemies while it flies.
/// </summary>
public static class ProjectileTemplates
{
    public const float Radius = 0.15f;

    /// <summary>Weapon number → projectile picture, as the weapon art draws them.</summary>
    public static readonly IReadOnlyDictionary<int, string> Art = new Dictionary<int, string>
    {
        [2] = "fireball",
        [4] = "arrow",
        [7] = "iceshard",
        [9] = "bolt",
        [11] = "venom",
        [13] = "dagger",
        [15] = "stone",
    };

    public static void Register(Engine engine)
    {
        foreach (var (weapon, art) in Art)
        {
            string path = NewPlayerMovement.ProjectilesFolder + "/" + weapon;
            if (!engine.Templates.Contains(path))
                engine.Templates.Register(path, go => Build(go, "Sprites/Projectiles/" + art));
        }
    }

    public static void Build(GameObject go, string sheet)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = go.Engine.Assets.Load<SpriteAtlas>(sheet);
        anim.restState = ProjectileScript.FlyState;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = true;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = Radius;
        go.AddComponent<ProjectileScript>().anim = anim;
    }
}
