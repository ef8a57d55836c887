/*
 * Compares simulated rigid bodies with values worked out by hand: resting heights, speeds under
 * gravity, force and drag, masses, and the reach of changed shapes. A test builds its own
 * PhysicsScene, adds terrain or boxes, sets properties on the body, advances time with Steps and
 * then reads the transform, velocity or contact log. Step counts are part of the expected values,
 * so changing one means reworking the number it is compared with. The shape tests probe with
 * Linecast, which sees a new polygon path without a step in between.
 */
using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Seconds per physics step as the expected values assume it, so 25 steps make 0.5 s. It is not
    /// handed to the scene and must agree with the step length that Steps uses.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void A_box_dropped_on_a_tile_floor_rests_on_it()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, body, _) = s.Box("box", new Vector2(0.1f, 3f), new Vector2(0.5f, 0.5f));

        s.Steps(150);

        // resting height: floor top plus half the box, plus the solver's contact skin (under 0.02)
        float floorTop = PhysicsScene.Cell;
        Assert.InRange(go.transform.position.Y, floorTop + 0.25f - 0.005f, floorTop + 0.25f + 0.02f);
        Assert.InRange(body.velocity.Length(), 0f, 0.01f);
        Assert.Equal(0.1f, go.transform.position.X, 2);
    }

    [Fact]
    public void Circles_and_polygons_rest_on_the_floor_at_their_own_height()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var ball = s.Engine.CreateObject("ball");
        ball.transform.position = new Vector3(-1, 2, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.3f;
        var wedge = s.Engine.CreateObject("wedge");
        wedge.transform.position = new Vector3(1, 2, 0);
        // Without this the lopsided L could tip over, and its origin would no longer mark its
        // lowest edge.
        wedge.AddComponent<Rigidbody2D>().freezeRotation = true;
        // an L shape: concave, so it is split into convex parts
        wedge.AddComponent<PolygonCollider2D>().SetPath(0, new Vector2[] { new(0, 0), new(0.6f, 0), new(0.6f, 0.2f), new(0.2f, 0.2f), new(0.2f, 0.6f), new(0, 0.6f) });

        s.Steps(150);

        Assert.InRange(ball.transform.position.Y, PhysicsScene.Cell + 0.3f - 0.005f, PhysicsScene.Cell + 0.3f + 0.02f);
        // The path starts at y 0, so the wedge's origin lies on its underside and rests at the
        // floor top itself, with no half height added.
        Assert.InRange(wedge.transform.position.Y, PhysicsScene.Cell - 0.005f, PhysicsScene.Cell + 0.02f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Gravity_scale_multiplies_the_world_gravity(float scale)
    {
        using var s = new PhysicsScene();
        var (_, body, _) = s.Box("faller", new Vector2(0, 0), new Vector2(0.2f, 0.2f));
        body.gravityScale = scale;
        s.Steps(25);
        // Speed grows by gravity times Dt a step: scale 3 gives -9.81 × 3 × 0.5 = -14.715, and
        // scale -0.5 gives +2.4525, a body that rises.
        Assert.Equal(-9.81f * scale * 25 * Dt, body.velocity.Y, 0.001f);
    }

    [Fact]
    public void World_gravity_is_settable()
    {
        using var s = new PhysicsScene();
        var (_, body, _) = s.Box("faller", Vector2.Zero, new Vector2(0.2f, 0.2f));
        s.Physics.gravity = new Vector2(2f, 0f);
        s.Steps(10);
        Assert.Equal(2f * 10 * Dt, body.velocity.X, 3);
        Assert.Equal(0f, body.velocity.Y, 3);
    }

    [Fact]
    public void A_static_body_switched_to_dynamic_at_run_time_starts_falling_and_back_again_stops()
    {
        using var s = new PhysicsScene();
        var (go, body, _) = s.Box("spider", new Vector2(0, 5), new Vector2(0.4f, 0.4f));
        body.bodyType = RigidbodyType2D.Static;
        // Set while the body is static, to show further down that the mass survives the switch to
        // dynamic.
        body.mass = 2f;
        s.Steps(20);
        Assert.Equal(5f, go.transform.position.Y);

        body.bodyType = RigidbodyType2D.Dynamic;
        s.Steps(20);
        // In 0.4 s of free fall the body drops about 0.8, to roughly 4.2, so 4.5 leaves a clear
        // margin.
        Assert.True(go.transform.position.Y < 4.5f);
        Assert.Equal(2f, body.mass, 4);

        body.bodyType = RigidbodyType2D.Static;
        float y = go.transform.position.Y;
        // Read before the next step: becoming static clears the speed gained in the fall at once.
        Assert.Equal(Vector2.Zero, body.velocity);
        s.Steps(10);
        Assert.Equal(y, go.transform.position.Y);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_only()
    {
        using var s = new PhysicsScene();
        var (go, body, _) = s.Box("platform", Vector2.Zero, new Vector2(1, 0.2f));
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(1, 0);
        s.Steps(50);
        Assert.Equal(1f, go.transform.position.X, 3);
        // Gravity is left on in this scene, so an unchanged height shows that it does not act on a
        // kinematic body.
        Assert.Equal(0f, go.transform.position.Y, 5);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_before_the_next_step()
    {
        using var s = new PhysicsScene();
        var (go, body, _) = s.Box("hero", Vector2.Zero, new Vector2(0.4f, 0.4f));
        s.Steps(10);
        go.transform.position = new Vector3(20, 30, 0);
        // Ten steps of falling have built up a speed of about 2, which the teleport would
        // otherwise carry along. From rest, one step of gravity lowers the body by only about
        // 0.004, hence the narrow range below.
        body.velocity = Vector2.Zero;
        s.Steps(1);
        Assert.Equal(20f, body.position.X, 4);
        Assert.InRange(go.transform.position.Y, 29.99f, 30f);
    }

    [Fact]
    public void Frozen_axes_and_rotation_hold_against_contacts()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, body, _) = s.Box("frozen", new Vector2(0, 3), new Vector2(0.4f, 0.4f));
        body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        body.velocity = new Vector2(5, 0);
        body.angularVelocity = 90;
        s.Steps(100);
        Assert.Equal(0f, go.transform.position.X, 4);
        Assert.Equal(0f, go.transform.eulerZ, 3);
        Assert.True(go.transform.position.Y < 1.2f, "falling along y stays free");

        // Assigning replaces the whole set, so x and rotation are released and only y is held. The
        // upward speed of 5 would lift the box at once if the freeze did not hold.
        body.constraints = RigidbodyConstraints2D.FreezePositionY;
        float y = go.transform.position.Y;
        body.velocity = new Vector2(0, 5);
        s.Steps(10);
        Assert.Equal(y, go.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 2f, 10f * Dt / 2f)]
    [InlineData(ForceMode2D.Impulse, 2f, 10f / 2f)]
    [InlineData(ForceMode2D.Impulse, 0.5f, 10f / 0.5f)]
    public void Forces_act_over_one_step_and_impulses_at_once(ForceMode2D mode, float mass, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        s.Physics.gravity = Vector2.Zero;
        var (_, body, _) = s.Box("coin", Vector2.Zero, new Vector2(0.2f, 0.2f));
        body.mass = mass;
        s.Steps(1);
        body.AddForce(new Vector2(10, 0), mode);
        // Three steps tell a force from a lasting push: 10 on mass 2 adds 10 × 0.02 / 2 = 0.1 in
        // the first step and nothing after, where a force kept on would reach 0.3.
        s.Steps(3);
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
    }

    [Fact]
    public void Automatic_mass_comes_from_area_and_density()
    {
        using var s = new PhysicsScene();
        var (_, body, box) = s.Box("crate", Vector2.Zero, new Vector2(2, 0.5f));
        s.Steps(1);
        Assert.Equal(1f, body.mass, 4);
        body.useAutoMass = true;
        Assert.Equal(1f, body.mass, 3); // area 1 × density 1
        box.density = 3f;
        s.Steps(1);
        Assert.Equal(3f, body.mass, 3);
        // With automatic mass off, an assigned mass counts again in place of area times density.
        body.useAutoMass = false;
        body.mass = 0.2f;
        Assert.Equal(0.2f, body.mass, 4);
    }

    [Fact]
    public void Linear_drag_slows_a_moving_body()
    {
        using var s = new PhysicsScene();
        s.Physics.gravity = Vector2.Zero;
        var (_, body, _) = s.Box("web-caught", Vector2.Zero, new Vector2(0.2f, 0.2f));
        body.velocity = new Vector2(4, 0);
        body.drag = 25f;
        s.Steps(1);
        // Drag divides the speed by 1 + drag × Dt in a step: 4 / 1.5 is about 2.667. Once drag is
        // 0 the speed stays there.
        Assert.Equal(4f / (1f + 25f * Dt), body.velocity.X, 3);
        body.drag = 0f;
        s.Steps(5);
        Assert.Equal(4f / (1f + 25f * Dt), body.velocity.X, 3);
    }

    [Fact]
    public void Mirroring_the_object_keeps_its_contacts()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, body, box) = s.Box("hero", new Vector2(0, 1.2f), new Vector2(0.4f, 0.6f));
        // An off-centre box makes each flip really move the shape, so the contact is put to the
        // test.
        box.offset = new Vector2(0.1f, 0);
        body.freezeRotation = true;
        var log = go.AddComponent<ContactLog>();
        s.Steps(60);
        Assert.Equal(1, log.Count("CollisionEnter:Terrain"));

        // Each pass flips the sign of the x scale and lets three steps run; a contact dropped and
        // remade on a flip would raise the counts below.
        for (int i = 0; i < 6; i++)
        {
            go.transform.localScale = new Vector3(-go.transform.localScale.X, 1, 1);
            s.Steps(3);
        }
        Assert.Equal(1, log.Count("CollisionEnter:Terrain"));
        Assert.Equal(0, log.Count("CollisionExit:Terrain"));
        // the offset mirrors with the object: the box now sits left of the origin
        go.transform.localScale = new Vector3(-1, 1, 1);
        s.Steps(1);
        // Mirrored, the box spans x -0.3 to 0.1, so a line down x -0.25 meets it; unmirrored it
        // spans -0.1 to 0.3 and the line would reach the floor instead.
        var hit = s.Physics.Linecast(new Vector2(-0.25f, 3), new Vector2(-0.25f, 0), LayerMask.AllLayers);
        Assert.Equal("hero", hit.collider!.name);
    }

    [Fact]
    public void A_polygon_path_set_at_run_time_replaces_the_shape()
    {
        using var s = new PhysicsScene();
        var go = s.Engine.CreateObject("ghost");
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var poly = go.AddComponent<PolygonCollider2D>();
        // No path has been set yet, so this hit comes from the collider's default shape around the
        // origin.
        Assert.True(s.Physics.Linecast(new Vector2(-2, 0), new Vector2(2, 0)));
        poly.SetPath(0, new Vector2[] { new(3, -0.5f), new(4, -0.5f), new(4, 0.5f) });
        Assert.False(s.Physics.Linecast(new Vector2(-2, 0), new Vector2(2, 0)));
        Assert.Equal(4f, s.Physics.Linecast(new Vector2(5, 0), new Vector2(0, 0)).point.X, 2);
        // The slanted edge from (3, -0.5) to (4, 0.5) crosses y 0 at x 3.5, while the cast from
        // the right met the upright edge at x 4.
        Assert.Equal(3.5f, s.Physics.Linecast(new Vector2(0, 0), new Vector2(5, 0)).point.X, 2);
    }

    [Fact]
    public void A_degenerate_polygon_is_left_out_with_a_log_line()
    {
        using var s = new PhysicsScene();
        using var log = new LogCapture("\"flat\"", anyThread: true);
        var go = s.Engine.CreateObject("flat");
        go.AddComponent<Rigidbody2D>();
        // Three points on one line enclose no area, so no shape can be made of them. The single
        // log line after two steps shows that it is not repeated at each step.
        go.AddComponent<PolygonCollider2D>().SetPath(0, new Vector2[] { new(0, 0), new(1, 0), new(2, 0) });
        s.Steps(2);
        Assert.Single(log.Lines);
    }
}
