using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// Builds the hero's object the way the level scenes place him, with his body settings and the
/// movement tuning chosen for 0.68-unit cells:
/// <code>
/// Hero ("Player"): body, collider, NewPlayerMovement
///   0 Body: sprite, HeroAnimator
///       0 SwordHolder (the weapon goes here)   1 Hat
///   1 Legs: foot trigger, LegsCollider
///       0 LandingDust
///   2 Pick ("coinPick" trigger)   3 WallDustRight   4 WallDustLeft
/// </code>
/// The hero's origin sits at chest height, 0.56 above his soles, so the slanted wall casts
/// (0.1 to 0.5 below the origin) sweep his flanks and never reach the floor he stands on.
/// </summary>
public static class HeroBuilder
{


    // ----- body: 0.54 wide (its soles bevelled, see BodyOutline), so a wall he touches stands between 0.25 and 0.3 from his origin, where
    // the slanted wall casts cross it (the terrain's outlines have no inside a cast could start in);
    // 0.62 high; no friction, so walls never hold him.
    public const string HaloSheet = "Sprites/Enemies/glow";
    public static readonly Color HaloColor = new(1f, 0.92f, 0.78f, 0.16f);

    public static readonly Vector2 BodySize = new(0.54f, 0.62f);
    public static readonly Vector2 BodyOffset = new(0f, -0.25f);
    public const float SoleDepth = 0.56f;
    public const float GravityScale = 3f;

    // ----- feet: narrower than the body (walls beside him are not ground), reaching 0.05 below the soles
    public static readonly Vector2 LegsSize = new(0.3f, 0.12f);
    public static readonly Vector2 LegsOffset = new(0f, -SoleDepth + 0.01f);

    // The body's lower corners are bevelled in to the width of the feet: a flat sole wider than the
    // feet could rest on a ledge's corner the feet do not reach, and he would hang there, neither
    // falling nor able to jump. On the frictionless bevel he slides off the corner instead. The
    // bevel stays below the lowest wall cast (0.5 below the origin).
    public const float SoleBevelHeight = 0.06f;

    /// <summary>The outline of the body in the hero's own space: a box whose lower corners are cut in to the feet's width.</summary>
    public static Vector2[] BodyOutline()
    {
        float half = BodySize.X / 2, sole = LegsSize.X / 2;
        float bottom = BodyOffset.Y - BodySize.Y / 2, top = BodyOffset.Y + BodySize.Y / 2;
        return
        [
            new(-sole, bottom), new(sole, bottom), new(half, bottom + SoleBevelHeight),
            new(half, top), new(-half, top), new(-half, bottom + SoleBevelHeight),
        ];
    }

    // ----- movement tuning (the controller's defaults stay; these are the scene's values)
    // Full speed in 1/8 s of holding a button: quick to start, still a small ramp for taps.
    public const float TouchSpeed = 8f;
    // Falls between 0 and −14 units/s get a third more pull (1 × 9.81 on top of 3 × 9.81),
    // so jumps come down faster than they go up; long drops keep plain gravity.
    public const float MaxJumpFallSpeed = -14f;
    public const float FallMultiplier = 1f;
    // Grace after walking off a ledge: 0.1 s, about nine frames at 90 fps.
    public const float JumpSlideTime = 0.1f;

    /// <summary>Builds the hero at <paramref name="position"/> (his origin, chest height).</summary>
    public static NewPlayerMovement Build(Engine engine, Vector3 position, Transform? parent = null)
    {
        SpriteAtlas.Register(engine.Assets);
        var hero = engine.CreateObject("Hero", parent);
        hero.tag = Tags.Player;
        hero.layer = Layers.Hero;
        hero.transform.position = position;

        var rb = hero.AddComponent<Rigidbody2D>();
        rb.gravityScale = GravityScale;
        rb.freezeRotation = true;
        var outline = hero.AddComponent<PolygonCollider2D>();
        outline.points = BodyOutline();
        outline.sharedMaterial = new PhysicsMaterial2D { friction = 0f, bounciness = 0f };

        var body = engine.CreateObject("Body", hero.transform);
        body.transform.localPosition = new Vector3(0, -SoleDepth, 0);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        var anim = body.AddComponent<HeroAnimator>();
        anim.spriteRenderer = sr;

        // The hand and the head top of the 16-pixel hero (pivot at the soles), in world units.
        var holder = engine.CreateObject("SwordHolder", body.transform);
        holder.transform.localPosition = new Vector3(3 / PaletteGrid.DefaultPixelsPerUnit, 5 / PaletteGrid.DefaultPixelsPerUnit, 0);
        var hat = engine.CreateObject("Hat", body.transform);
        hat.transform.localPosition = new Vector3(0, 13 / PaletteGrid.DefaultPixelsPerUnit, 0);
        var hatSr = hat.AddComponent<SpriteRenderer>();
        hatSr.sortingLayerName = "Characters";
        hatSr.sortingOrder = 2;

        // The red blink after a hit, drawn again above the Ghost (which flies in front of him).
        var blink = engine.CreateObject("HurtBlink", body.transform);
        var blinkSr = blink.AddComponent<SpriteRenderer>();
        blinkSr.sortingLayerName = "Foreground";
        blinkSr.sortingOrder = 100;
        blinkSr.enabled = false;
        body.AddComponent(new BlinkOverlay { source = sr, overlay = blinkSr });

        // A faint warm light behind him, so his dark outline reads on the darkest rock of any theme.
        var halo = engine.CreateObject("Halo", body.transform);
        halo.transform.localPosition = new Vector3(0, 7 / PaletteGrid.DefaultPixelsPerUnit, 0);
        var haloSr = halo.AddComponent<SpriteRenderer>();
        haloSr.sprite = engine.Assets.Load<SpriteAtlas>(HaloSheet)?.First;
        haloSr.sortingLayerName = "Characters";
        haloSr.sortingOrder = -1;
        haloSr.material = Material.Additive;
        haloSr.color = HaloColor;

        var legsObj = engine.CreateObject("Legs", hero.transform);
        legsObj.layer = Layers.Hero;
        var feet = legsObj.AddComponent<BoxCollider2D>();
        feet.isTrigger = true;
        feet.size = LegsSize;
        feet.offset = LegsOffset;
        var dust = Effect(engine, "LandingDust", legsObj.transform, new Vector3(0, -SoleDepth, 0), "Sprites/Effects/LandingDust");

        var pick = engine.CreateObject("Pick", hero.transform);
        pick.tag = Tags.CoinPick;
        pick.layer = Layers.Hero;
        var pickBox = pick.AddComponent<BoxCollider2D>();
        pickBox.isTrigger = true;
        pickBox.size = BodySize;
        pickBox.offset = BodyOffset;

        // The scrape sits on the flank he faces, by his feet where it does not cover his face;
        // turning him mirrors it onto the other side.
        float flank = BodySize.X / 2;
        var dustRight = Effect(engine, "WallDustRight", hero.transform, new Vector3(flank, -0.42f, 0), "Sprites/Effects/WallDust");
        var dustLeft = Effect(engine, "WallDustLeft", hero.transform, new Vector3(-flank, -0.42f, 0), "Sprites/Effects/WallDust");
        dustLeft.GetComponent<SpriteRenderer>()!.flipX = true;


        var mov = hero.AddComponent<NewPlayerMovement>();
        mov.rb = rb;
        mov.anim = anim;
        mov.touchSpeed = TouchSpeed;
        mov.maxJumpFallSpeed = MaxJumpFallSpeed;
        mov.fallMultiplier = FallMultiplier;
        mov.wallLayer = LayerMask.GetMask(Layers.Terrain);
        mov.wallDustRight = dustRight;
        mov.wallDustLeft = dustLeft;
        anim.hero = mov;

        var legs = legsObj.AddComponent<LegsCollider>();
        legs.player = mov;
        legs.dustAnim = dust;
        legs.jumpSlideTime = JumpSlideTime;
        return mov;
    }

    static GameObject Effect(Engine engine, string name, Transform parent, Vector3 localPosition, string sheet)
    {
        var go = engine.CreateObject(name, parent);
        go.transform.localPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effects";
        go.AddComponent(new EffectAnimation { atlas = engine.Assets.Load<SpriteAtlas>(sheet) });
        go.SetActive(false);
        return go;
    }
}
