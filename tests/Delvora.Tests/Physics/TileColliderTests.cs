/*
 * Covers the collider made from solid tiles, from its outline to how bodies move against it. The
 * outline tests call TileOutlines.Trace on a map directly, without stepping. The motion tests put
 * a box on a floor or against a wall of tiles, step the scene and watch for snags at seams,
 * sinking in, or an outline left stale after a tile change. Push supplies the steady sideways
 * speed where a body must keep pressing on a wall.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Physics;

public class TileColliderTests
{
    /// <summary>Zero-friction material so only snags at seams could change a sliding body's speed.</summary>
    static readonly PhysicsMaterial2D Ice = new() { friction = 0f };

    [Fact]
    public void A_straight_floor_of_many_tiles_is_one_outline_of_four_corners()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, 0, 39);
        var loops = TileOutlinesOf(map);
        Assert.Single(loops);
        // Forty tiles reduce to the corners of one rectangle: edges between neighbours vanish and
        // points along a straight side are dropped, leaving no seam to catch on.
        Assert.Equal(4, loops[0].Count);
    }

    [Fact]
    public void Cells_touching_at_a_corner_get_separate_outlines_and_a_hollow_gets_an_inner_one()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        map.SetTile(new CellPos(0, 0), PhysicsScene.Ground);
        map.SetTile(new CellPos(1, 1), PhysicsScene.Ground);
        // The two cells share only the point (1, 1), which must not join them into one loop.
        Assert.Equal(2, TileOutlinesOf(map).Count);

        // Without this the tile at (1, 1) would stay inside the hollow and give the inner outline
        // extra corners.
        map.ClearAllTiles();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                if (x is 0 or 4 || y is 0 or 4)
                    map.SetTile(new CellPos(x, y), PhysicsScene.Ground);
        var loops = TileOutlinesOf(map);
        Assert.Equal(2, loops.Count);
        // The ring's outer loop is a 5 by 5 square and the inner one a 3 by 3 square, so each has
        // four corners.
        Assert.All(loops, l => Assert.Equal(4, l.Count));
    }

    [Fact]
    public void Non_solid_tiles_make_no_outline()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        map.SetTile(new CellPos(0, 0), PhysicsScene.Decoration);
        Assert.Empty(TileOutlinesOf(map));
    }

    [Fact]
    public void A_body_sliding_along_thirty_tiles_keeps_its_speed_and_height()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -2, 40);
        // The centre starts half a box above the floor top, at 0.68 + 0.25 = 0.93, so there is no
        // drop to bounce from.
        var (go, body, box) = s.Box("slider", new Vector2(0, PhysicsScene.Cell + 0.25f), new Vector2(0.5f, 0.5f));
        box.sharedMaterial = Ice;
        body.freezeRotation = true;
        s.Steps(20); // settle
        // Height is measured after settling, because the solver may rest the box slightly off the
        // computed position.
        float restY = go.transform.position.Y;
        body.velocity = new Vector2(3f, 0f);

        float minVx = float.MaxValue, maxDy = 0f;
        // The loop ends at 20.4 while the floor reaches 27.88, so the box never slides off. At 3
        // units a second a step covers 0.06, about 340 steps, far below the limit of 1000.
        while (go.transform.position.X < 30 * PhysicsScene.Cell)
        {
            s.Steps(1);
            minVx = Math.Min(minVx, body.velocity.X);
            maxDy = Math.Max(maxDy, MathF.Abs(go.transform.position.Y - restY));
            Assert.True(s.Engine.Time.fixedStepCount < 1000, "the body got stuck");
        }
        Assert.InRange(minVx, 2.99f, 3.01f);
        Assert.InRange(maxDy, 0f, 0.005f);
    }

    [Fact]
    public void A_body_pressed_against_a_wall_of_thirty_tiles_slides_down_it_without_catching()
    {
        // Per-tile boxes catch a body pressed against a wall on the seams between stacked tiles.
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillColumn(map, 0, -30, 30);
        // The box touches the wall's right face and starts below its top at 21.08; the loop ends
        // before it reaches the bottom at -20.4.
        var (go, body, box) = s.Box("slider", new Vector2(PhysicsScene.Cell + 0.25f, 20f), new Vector2(0.5f, 0.5f));
        box.sharedMaterial = Ice;
        body.freezeRotation = true;
        go.AddComponent<Push>().speed = -3f;

        float previous = 0f;
        while (go.transform.position.Y > -30 * PhysicsScene.Cell + 1f)
        {
            s.Steps(1);
            float vy = body.velocity.Y;
            // Gravity must make each step faster downward than the last. Starting from 0, even one
            // step that merely keeps its speed fails, so a brief catch on a seam shows.
            Assert.True(vy < previous, $"the fall stalled at y = {go.transform.position.Y} (vy {vy}, before {previous})");
            previous = vy;
            Assert.True(s.Engine.Time.fixedStepCount < 1000, "the body got stuck");
        }
        Assert.InRange(go.transform.position.X, PhysicsScene.Cell + 0.25f, PhysicsScene.Cell + 0.27f);
    }

    [Fact]
    public void A_body_pushed_into_a_wall_of_tiles_stops_at_its_face()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -2, 12);
        PhysicsScene.FillColumn(map, 10, 1, 6);
        var (go, body, _) = s.Box("pusher", new Vector2(2, PhysicsScene.Cell + 0.3f), new Vector2(0.5f, 0.5f));
        body.freezeRotation = true;
        var push = go.AddComponent<Push>();
        push.speed = 3f;

        s.Steps(150);
        float wallFace = 10 * PhysicsScene.Cell;
        float x = go.transform.position.X;
        // The face is at 6.8 and the half width 0.25, so the centre may be at most 6.55, with a
        // gap of up to 0.03 allowed.
        Assert.InRange(x, wallFace - 0.25f - 0.03f, wallFace - 0.25f);
        s.Steps(50);
        // Still pushed for 50 more steps, the body must neither creep into the wall nor be thrown
        // back.
        Assert.Equal(x, go.transform.position.X, 3);
    }

    [Fact]
    public void Changing_tiles_rebuilds_the_collider_before_the_next_step()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -3, 3);
        // x = 0.34 is the middle of cell 0, and the 0.4 wide box fits the 0.68 wide hole opened
        // later.
        var (go, _, _) = s.Box("box", new Vector2(0.34f, 1.5f), new Vector2(0.4f, 0.4f));
        s.Steps(60);
        Assert.True(go.transform.position.Y > PhysicsScene.Cell);

        map.SetTile(new CellPos(0, 0), null); // a hole under the box
        s.Steps(60);
        Assert.True(go.transform.position.Y < 0, $"the box should fall through the hole, is at {go.transform.position.Y}");
    }

    static List<List<(int x, int y)>> TileOutlinesOf(Tilemap map) => TileOutlines.Trace(map);

    /// <summary>Writes the body's horizontal velocity every fixed step, as a movement controller does.</summary>
    public sealed class Push : Component
    {
        public float speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // Writing X each step restores the push after a contact has stopped it. Y is kept,
            // otherwise the fall along the wall would not accelerate.
            rb.velocity = new Vector2(speed, rb.velocity.Y);
        }
    }
}
