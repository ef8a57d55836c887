using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The templates of the caves' traps and special enemies, registered over any stand-ins
/// generation put in their place:
/// <code>
/// Objects/Web ("web" trigger over its corner cell): WebScript, PlayAnimOnTrigger (shakes as the hero pushes in)
/// Objects/Spikes ("EnemiesNotKillable", a solid strip on the floor)
/// Objects/Dropper ("EnemiesNotKillable" icicle on a weightless body, droperSense)
///   0 Area: the trigger under it, dropController (breaks on its first landing)
/// Objects/Spider (the thread's anchor): EnemieSpeksHolder, EnemieManager
///   0 Area: the trigger under it, EnemieSpiderLegs
///   1 Body ("Spider", layer 10): body, box, EnemieSpider
///       0 Blood (splash)   1 Thread
/// Objects/ChaseCube ("EnemiesNotKillable"): weightless heavy body, box, EnemieSpeksHolder, EnemieManager, ChaseCube
/// Balls/Spit, Balls/Fireball: a small trigger on a weightless body, BallScript (the shooter tags it
///   "ball" and puts it on layer 19, which meets only the terrain, the hero and unlayered solids)
/// Liquids/Water, Liquids/Lava, Liquids/Acid: generation's liquid bodies, with WaterScript and
///   0 Surface: the ripple strip on the top edge, LiquidSurface
/// </code>
/// Placement points (the constraint sets' offsets): a web at the middle of an open corner cell; spikes
/// 0.2 above the floor; a dropper 0.86 under the ceiling, which its icicle reaches up to; a spider
/// 0.06 under the ceiling; a chasing block in the middle of a floor cell. Objects that carry an enemy
/// manager come out of their template inactive: the placer fills their holder, then activates them,
/// and the manager takes the holder's references as it is activated.
/// </summary>
public static class HazardTemplates
{
    public const string SheetFolder = "Sprites/Hazards/";

    /// <summary>Where the chasing block wears its hurt mark: on its top edge.</summary>
    public static readonly Vector2 ChaseCubeMarkAt = new(0, 0.31f);

    /// <summary>Where a dropper wears its hurt mark: across its broad top.</summary>
    public static readonly Vector2 DropperMarkAt = new(0, 0.55f);
    public const string WebShakeState = "webShake";

    public const string WebPath = "Objects/Web";
    public const string SpikesPath = "Objects/Spikes";
    public const string DropperPath = "Objects/Dropper";
    public const string SpiderPath = "Objects/Spider";
    public const string ChaseCubePath = "Objects/ChaseCube";
    public const string SurfaceSheet = SheetFolder + "liquidSurface";

    /// <summary>The balls the shooting definitions name (their <c>extraObject</c>) and their pictures.</summary>
    public static readonly (string path, string sheet)[] Balls =
    [
        ("Balls/Spit", SheetFolder + "spit"),
        ("Balls/Fireball", SheetFolder + "fireball"),
    ];

    /// <summary>Generation's liquid bodies, what they are and whether they hurt.</summary>
    public static readonly (string path, Liquid liquid, bool harmful)[] Liquids =
    [
        ("Liquids/Water", Liquid.water, false),
        ("Liquids/Lava", Liquid.lava, true),
        ("Liquids/Acid", Liquid.acid, true),
    ];

    public const float Cell = 0.68f;

    // Spikes: 14 of the 16 pixels of a cell, as tall as their points (0.3), standing on the floor
    // from a placement point 0.2 above it.
    public static readonly Vector2 SpikesSize = new(0.6f, 0.3f);
    public static readonly Vector2 SpikesOffset = new(0, -0.05f);

    // The icicle: its tip at the object's origin, its top at the ceiling 0.86 above it.
    public static readonly Vector2[] IcicleOutline = [new(-0.21f, 0.84f), new(0.21f, 0.84f), new(0.04f, 0.04f), new(-0.04f, 0.04f)];
    // What the hero must step into to bring it down: a column a little wider than a cell, five cells deep.
    public static readonly Vector2 DropAreaSize = new(0.8f, 5 * Cell);
    public const float DropperMass = 2f;
    /// <summary>A hanging dropper is held where it hangs: an enemy bumping it from below does not shove it.</summary>
    public const RigidbodyConstraints2D DropperHanging = RigidbodyConstraints2D.FreezeAll;
    /// <summary>A dropper on its way down or back up moves only up and down.</summary>
    public const RigidbodyConstraints2D DropperMoving = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;

    // The spider: its body (12 x 9 pixels) starts a little under the anchor and rises against the
    // ceiling; its area reaches five cells down, a little wider than a cell.
    public static readonly Vector2 SpiderBodySize = new(0.45f, 0.32f);
    public static readonly Vector3 SpiderBodyStart = new(0, -0.3f, 0);
    public static readonly Vector2 SpiderAreaSize = new(0.9f, 5 * Cell);
    public const float SpiderHangGravityScale = -0.5f;

    // The chasing block fills its cell but for a pixel each side, so it fits down a one-cell shaft.
    public static readonly Vector2 ChaseCubeSize = new(0.62f, 0.62f);
    public const float ChaseCubeMass = 5f;

    public const float BallRadius = 0.12f;

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(WebPath, BuildWeb);
        t.Register(SpikesPath, BuildSpikes);
        t.Register(DropperPath, go => BuildDropper(go, destroyOnImpact: true));
        t.Register(SpiderPath, BuildSpider);
        t.Register(ChaseCubePath, BuildChaseCube);
        foreach (var (path, sheet) in Balls)
            t.Register(path, go => BuildBall(go, sheet));
        foreach (var (path, liquid, harmful) in Liquids)
            AddToLiquid(t, path, liquid, harmful);
    }

    public static void BuildSpider(GameObject go)
    {
        var engine = go.Engine;
        go.AddComponent<EnemieSpeksHolder>();
        var area = engine.CreateObject("Area", go.transform);
        var areaBox = area.AddComponent<BoxCollider2D>();
        areaBox.isTrigger = true;
        areaBox.size = SpiderAreaSize;
        areaBox.offset = new Vector2(0, -SpiderAreaSize.Y / 2);

        var body = engine.CreateObject("Body", go.transform);
        body.tag = Tags.Spider;
        body.layer = Layers.LiveEnemy;
        body.transform.localPosition = SpiderBodyStart;
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        var anim = body.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(engine, SheetFolder + "spider");
        var rb = body.AddComponent<Rigidbody2D>();
        rb.gravityScale = SpiderHangGravityScale;
        rb.useAutoMass = true;
        // It only goes up and down its thread, so knock-back leaves it where it hangs.
        rb.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        var box = body.AddComponent<BoxCollider2D>();
        box.size = SpiderBodySize;
        box.sharedMaterial = new PhysicsMaterial2D { friction = 0f, bounciness = 0f };

        var blood = engine.CreateObject("Blood", body.transform);
        var bloodSr = blood.AddComponent<SpriteRenderer>();
        bloodSr.sortingLayerName = "Effects";
        var bloodAnim = blood.AddComponent<SpriteStateAnimator>();
        bloodAnim.atlas = Atlas(engine, "Sprites/Effects/BloodSplash");
        bloodAnim.restState = null;
        var thread = engine.CreateObject("Thread", body.transform);
        var threadSr = thread.AddComponent<SpriteRenderer>();
        threadSr.sortingLayerName = "Characters";
        threadSr.sortingOrder = -1;
        threadSr.sprite = Frame(engine, SheetFolder + "thread");

        HurtMark.Add(engine, body.transform, EnemyTemplates.HurtMarkAt);
        body.AddComponent(new EnemieSpider { rb = rb });
        area.AddComponent(new EnemieSpiderLegs { parent = body });
        go.AddComponent(new EnemieManager { enemSp = sr, sr = sr, bloodAnim = bloodAnim, rb = rb });
        go.SetActive(false);
    }

    public static void BuildChaseCube(GameObject go)
    {
        go.tag = Tags.Hazard;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(go.Engine, SheetFolder + "chaseBlock");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = ChaseCubeMass;
        rb.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = ChaseCubeSize;
        box.sharedMaterial = new PhysicsMaterial2D { friction = 0f, bounciness = 0f };
        go.AddComponent<EnemieSpeksHolder>();
        go.AddComponent(new EnemieManager { enemSp = sr, sr = sr, rb = rb });
        go.AddComponent(new ChaseCube { rb = rb });
        HurtMark.Add(go.Engine, go.transform, ChaseCubeMarkAt);
        go.SetActive(false);
    }

    public static void BuildBall(GameObject go, string sheet)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effects";
        go.AddComponent<SpriteStateAnimator>().atlas = Atlas(go.Engine, sheet);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = true;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = BallRadius;
        go.AddComponent<BallScript>();
    }

    /// <summary>Adds the liquid's behaviour and surface to generation's own template, which keeps the body's size and buoyancy.</summary>
    static void AddToLiquid(Templates t, string path, Liquid liquid, bool harmful)
    {
        if (!t.Contains(path))
        {
            Log.Warn($"no liquid template \"{path}\" to add {liquid} to");
            return;
        }
        var body = t.Get(path)!;
        t.Register(path, go =>
        {
            body.Build(go);
            if (go.GetComponent<WaterScript>() != null)
                return;
            var surface = go.Engine.CreateObject("Surface", go.transform);
            var sr = surface.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = go.GetComponent<SpriteRenderer>()?.sortingLayerName ?? "Terrain";
            sr.sortingOrder = go.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            sr.drawMode = SpriteDrawMode.Tiled;
            var anim = surface.AddComponent<SpriteStateAnimator>();
            anim.atlas = Atlas(go.Engine, SurfaceSheet);
            anim.restState = liquid + "Still";
            surface.AddComponent<LiquidSurface>();
            go.AddComponent(new WaterScript { liquid = liquid, takeDamage = harmful, anim = anim });
            // Lava lights the air over its pool and the rock at its banks: four glows along its
            // surface (which sits on the body's top edge, unscaled, once it starts).
            if (liquid == Liquid.lava)
                for (int i = 0; i < 4; i++)
                    LevelGen.Glows.Add(surface, LevelGen.Glows.Lava, new Vector3((i - 1.5f) * LevelGen.LevelGenTemplates.LowLiquidSize.X / 4f, -0.15f, 0));
        });
    }

    public static void BuildWeb(GameObject go)
    {
        go.tag = Tags.Web;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(go.Engine, SheetFolder + "web");
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(Cell, Cell);
        go.AddComponent<WebScript>();
        go.AddComponent(new PlayAnimOnTrigger { _tag = Tags.Player, anim = anim, animName = WebShakeState });
    }

    public static void BuildSpikes(GameObject go)
    {
        go.tag = Tags.Hazard;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        sr.sprite = Frame(go.Engine, SheetFolder + "spikes");
        var box = go.AddComponent<BoxCollider2D>();
        box.size = SpikesSize;
        box.offset = SpikesOffset;
    }

    /// <summary>A dropper: an icicle that breaks on its first landing, or a block that falls and rises again.</summary>
    public static void BuildDropper(GameObject go, bool destroyOnImpact)
    {
        var engine = go.Engine;
        go.tag = Tags.Hazard;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(engine, SheetFolder + "dropper");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = DropperMass;
        rb.constraints = DropperHanging;
        go.AddComponent<PolygonCollider2D>().points = IcicleOutline;
        var sense = go.AddComponent<droperSense>();

        var area = engine.CreateObject("Area", go.transform);
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.density = 0;
        box.size = DropAreaSize;
        box.offset = new Vector2(0, -DropAreaSize.Y / 2);
        sense.chield = area.AddComponent(new dropController { parentRB = rb, destroyOnImpact = destroyOnImpact });
        HurtMark.Add(engine, go.transform, DropperMarkAt); // after its area: the dropper's parts are found by their order
    }

    internal static SpriteAtlas? Atlas(Engine engine, string sheet)
    {
        try
        {
            return engine.Assets.Load<SpriteAtlas>(sheet);
        }
        catch (InvalidOperationException)
        {
            return null; // no sprite loader in this run (headless without drawing): the trap works unseen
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
