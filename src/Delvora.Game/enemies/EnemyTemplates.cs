using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The enemy templates and what an enemy leaves behind:
/// <code>
/// TestEnem ("EnemiesKilleble", layer 10): SpriteRenderer, Rigidbody2D, PolygonCollider2D,
///          My_Animator, EnemieSpeksHolder, EnemieManager (behaviours are added after these)
///   0 Blood (splash, tinted with the blood colour)   1 LegLeft   2 LegRight (leg sensors)
///   3 Glow   4 Exclamation   5 HurtMark (the sawtooth that says it hurts on contact)
/// bloodStainHolder: the stain left on the back wall      Skull: falls and rests where it lands
/// Gem: the gem pickup (when no other part registered one)
/// </code>
/// Dead bodies and skulls (layer 11) rest on the terrain but pass through the hero and the living.
/// </summary>
public static class EnemyTemplates
{
    public const string GenericEnemy = "TestEnem";
    public const string StainHolder = "bloodStainHolder";
    public const string Skull = "Skull";
    public const string SheetFolder = "Sprites/Enemies/";

    // The body before the animator gives it its sprite's outline: a 12 x 12 pixel box standing on
    // the bottom of a centred 16-pixel frame.
    public static readonly Vector2[] DefaultOutline = [new(-0.255f, -0.34f), new(0.255f, -0.34f), new(0.255f, 0.17f), new(-0.255f, 0.17f)];

    // Leg sensors: thin, so a jumper's legs (at ±0.5) stay inside its body's reach of a wall, and
    // tall enough to reach 0.05 into the ground below a walker's feet from legHeight -0.5.
    public static readonly Vector2 LegSize = new(0.01f, 0.4f);
    // Little friction: walls do not hold a falling walker, yet a knocked-back corpse comes to rest
    // within about a cell.
    public const float BodyFriction = 0.1f;
    public static readonly Vector2 ExclamationAt = new(0, 0.5f);
    public static readonly Vector2 HurtMarkAt = new(0, 0.3f);

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(GenericEnemy, BuildEnemy);
        t.Register(StainHolder, BuildStain);
        t.Register(Skull, BuildSkull);
        if (!t.Contains(EnemieManager.GemTemplate))
            t.Register(EnemieManager.GemTemplate, BuildGem);
    }

    static void BuildEnemy(GameObject go)
    {
        var engine = go.Engine;
        go.tag = Tags.KillableEnemy;
        go.layer = Layers.LiveEnemy;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 3;
        body.freezeRotation = true;
        body.useAutoMass = true;
        var outline = go.AddComponent<PolygonCollider2D>();
        outline.points = DefaultOutline;
        outline.sharedMaterial = new PhysicsMaterial2D { friction = BodyFriction, bounciness = 0f };
        var animator = go.AddComponent<My_Animator>();
        animator.plCollider = outline;
        animator.sr = sr;
        go.AddComponent<EnemieSpeksHolder>();

        var blood = engine.CreateObject("Blood", go.transform);
        var bloodSr = blood.AddComponent<SpriteRenderer>();
        bloodSr.sortingLayerName = "Effects";
        var bloodAnim = blood.AddComponent<SpriteStateAnimator>();
        bloodAnim.atlas = Atlas(engine, "Sprites/Effects/BloodSplash");
        bloodAnim.restState = null;
        blood.AddComponent(new BloodSplash { anim = bloodAnim, sr = bloodSr });
        Leg(engine, go, "LegLeft");
        Leg(engine, go, "LegRight");
        var glow = engine.CreateObject("Glow", go.transform);
        var glowSr = glow.AddComponent<SpriteRenderer>();
        glowSr.sortingLayerName = "Characters";
        glowSr.sortingOrder = -1;
        glowSr.sprite = Frame(engine, SheetFolder + "glow");
        glow.SetActive(false);
        var mark = engine.CreateObject("Exclamation", go.transform);
        mark.transform.localPosition = new Vector3(ExclamationAt, 0);
        var markSr = mark.AddComponent<SpriteRenderer>();
        markSr.sortingLayerName = "Effects";
        markSr.sprite = Frame(engine, SheetFolder + "exclamation");
        mark.SetActive(false);
        HurtMark.Add(engine, go.transform, HurtMarkAt);

        go.AddComponent(new EnemieManager
        {
            animator = animator,
            lightSr = glowSr,
            exclamation = mark,
            enemSp = sr,
            bloodAnim = bloodAnim,
            sr = sr,
            rb = body,
        });
    }

    static void Leg(Engine engine, GameObject enemy, string name)
    {
        var leg = engine.CreateObject(name, enemy.transform);
        leg.layer = Layers.LiveEnemy;
        leg.transform.localPosition = new Vector3(0, -0.5f, 0);
        var box = leg.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = LegSize;
        leg.AddComponent<EnemieLegs>();
    }

    static void BuildStain(GameObject go)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        // On the back wall: over the background tiles, under the ambient motes.
        sr.sortingLayerName = "Background";
        sr.sortingOrder = 5;
    }

    static void BuildSkull(GameObject go)
    {
        go.layer = Layers.DeadEnemy;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        sr.sprite = Frame(go.Engine, "Sprites/Effects/Skull");
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 3;
        body.freezeRotation = true;
        // 13 x 10 pixels standing on its pivot.
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.4f);
        box.offset = new Vector2(0, 0.2f);
    }

    // The pickup as the hero's pickup templates make it, and without a sprite loader as well.
    static void BuildGem(GameObject go)
    {
        go.tag = Tags.Gem;
        go.AddComponent<SpriteRenderer>().sortingLayerName = "Objects";
        go.AddComponent<SpriteStateAnimator>().atlas = Atlas(go.Engine, "Sprites/Pickups/gem");
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(PickupTemplates.Reach, PickupTemplates.Reach);
        LevelGen.Glows.Add(go, LevelGen.Glows.Gem);
    }

    static SpriteAtlas? Atlas(Engine engine, string sheet)
    {
        try
        {
            return engine.Assets.Load<SpriteAtlas>(sheet);
        }
        catch (InvalidOperationException)
        {
            return null; // no sprite loader (a headless run without drawing)
        }
    }

    internal static Sprite? Frame(Engine engine, string reference)
    {
        try
        {
            return engine.Assets.Load<Sprite>(reference);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
