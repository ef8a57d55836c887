using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class BuoyancyTests
{
    /// <summary>A pool of liquid as the decoration placer makes one: a trigger box and an effector with its surface above the box's centre.</summary>
    static (GameObject go, BuoyancyEffector2D liquid) Pool(PhysicsScene s, Vector2 at, Vector2 size, float surfaceLevel, float density)
    {
        var (go, box) = s.Trigger("Water", at, size);
        go.tag = "Water";
        box.usedByEffector = true;
        var e = go.AddComponent<BuoyancyEffector2D>();
        e.surfaceLevel = surfaceLevel;
        e.density = density;
        e.linearDrag = 3f;
        return (go, e);
    }

    [Theory]
    // body density 1 in liquid of density 2: half submerged, so its centre sits at the surface
    [InlineData(2f, 0f)]
    // body density 1 in liquid of density 4: a quarter submerged, centre a quarter of its height above
    [InlineData(4f, 0.125f)]
    public void A_lighter_body_settles_floating_at_the_surface(float liquidDensity, float centreAboveSurface)
    {
        using var s = new PhysicsScene();
        Pool(s, new Vector2(0, -2), new Vector2(10, 4), surfaceLevel: 2f, density: liquidDensity);
        var (go, body, _) = s.Box("crate", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        body.useAutoMass = true;
        body.freezeRotation = true;

        s.Steps(500);

        Assert.InRange(go.transform.position.Y, centreAboveSurface - 0.04f, centreAboveSurface + 0.04f);
        Assert.InRange(MathF.Abs(body.velocity.Y), 0f, 0.05f);
    }

    [Fact]
    public void A_denser_body_sinks_and_the_liquid_slows_its_fall()
    {
        using var s = new PhysicsScene();
        Pool(s, new Vector2(0, -5), new Vector2(10, 10), surfaceLevel: 5f, density: 1f);
        var (go, body, _) = s.Box("stone", new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        body.useAutoMass = true;
        go.GetComponent<BoxCollider2D>()!.density = 3f;
        var (dry, dryBody, _) = s.Box("dry", new Vector2(20, 1), new Vector2(0.5f, 0.5f));

        s.Steps(100);
        Assert.True(go.transform.position.Y < -1f, "it sinks");
        Assert.True(body.velocity.Y > dryBody.velocity.Y * 0.5f, "but slower than in air");
    }

    [Fact]
    public void A_surface_above_the_trigger_top_is_where_bodies_float()
    {
        // The liquid of the placer: box height h − 1 and surface 0.5 h above its centre, so the
        // surface lies 0.5 above the trigger's top, level with the top of the liquid's sprite.
        using var s = new PhysicsScene();
        float h = 3f;
        Pool(s, new Vector2(0, 0), new Vector2(11, h - 1), surfaceLevel: 0.5f * h, density: 2f);
        var (go, body, _) = s.Box("crate", new Vector2(0, 1.5f), new Vector2(0.5f, 0.5f));
        body.useAutoMass = true;
        body.freezeRotation = true;

        s.Steps(500);

        float surface = 0.5f * h;
        Assert.InRange(go.transform.position.Y, surface - 0.04f, surface + 0.04f);
        Assert.InRange(MathF.Abs(body.velocity.Y), 0f, 0.05f);
    }

    [Fact]
    public void A_disabled_effector_lets_bodies_sink()
    {
        using var s = new PhysicsScene();
        var (_, liquid) = Pool(s, new Vector2(0, -5), new Vector2(10, 10), surfaceLevel: 5f, density: 4f);
        liquid.enabled = false;
        var (go, body, _) = s.Box("crate", new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        body.useAutoMass = true;
        s.Steps(60);
        Assert.True(go.transform.position.Y < -3f);
    }
}
