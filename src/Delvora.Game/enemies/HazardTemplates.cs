using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The templates of the caves' traps, registered over any stand-ins generation put in their place:
/// <code>
/// Objects/Web ("web" trigger over its corner cell): WebScript, PlayAnimOnTrigger (shakes as the hero pushes in)
/// Objects/Spikes ("EnemiesNotKillable", a solid strip on the floor)
/// Objects/Dropper ("EnemiesNotKillable" icicle on a weightless body, droperSense)
///   0 Area: the trigger under it, dropController (breaks on its first landing)
/// </code>
/// Placement points (the constraint sets' offsets): a web at the middle of an open corner cell; spikes
/// 0.2 above the floor; a dropper 0.86 under the ceiling, which its icicle reaches up to.
/// </summary>
public static class HazardTemplates
{
    public const string SheetFolder = "Sprites/Hazards/";
    public const string HazardTag = "EnemiesNotKillable";
    public const string WebTag = "web";
    public const string WebShakeState = "webShake";

    public const string WebPath = "Objects/Web";
    public const string SpikesPath = "Objects/Spikes";
    public const string DropperPath = "Objects/Dropper";

    public const float Cell = 0.68f;

    // Spikes: 14 of the 16 pixels of a cell, as tall as their points (0.3), standing on the floor
    // from a placement point 0.2 above it.
    public static readonly Vector2 SpikesSize = new(0.6f, 0.3f);
    public static readonly Vector2 SpikesOffset = new(0, -0.05f);

    // The icicle: 20 pixels from its tip (the object's origin) up to the ceiling 0.86 above it.
    public static readonly Vector2[] IcicleOutline = [new(-0.21f, 0.84f), new(0.21f, 0.84f), new(0.04f, 0.04f), new(-0.04f, 0.04f)];
    // What the hero must step into to bring it down: a column a little wider than a cell, five cells deep.
    public static readonly Vector2 DropAreaSize = new(0.8f, 5 * Cell);
    public const float DropperMass = 2f;

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(WebPath, BuildWeb);
        t.Register(SpikesPath, BuildSpikes);
        t.Register(DropperPath, go => BuildDropper(go, destroyOnImpact: true));
    }

    public static void BuildWeb(GameObject go)
    {
        go.tag = WebTag;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(go.Engine, SheetFolder + "web");
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(Cell, Cell);
        go.AddComponent<WebScript>();
        go.AddComponent(new PlayAnimOnTrigger { _tag = HeroBuilder.HeroTag, anim = anim, animName = WebShakeState });
    }

    public static void BuildSpikes(GameObject go)
    {
        go.tag = HazardTag;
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
        go.tag = HazardTag;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = Atlas(engine, SheetFolder + "dropper");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = DropperMass;
        rb.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        go.AddComponent<PolygonCollider2D>().points = IcicleOutline;
        var sense = go.AddComponent<droperSense>();

        var area = engine.CreateObject("Area", go.transform);
        var box = area.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.density = 0;
        box.size = DropAreaSize;
        box.offset = new Vector2(0, -DropAreaSize.Y / 2);
        sense.chield = area.AddComponent(new dropController { parentRB = rb, destroyOnImpact = destroyOnImpact });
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
