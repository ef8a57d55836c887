/*
 * Checks what Physics2D.Linecast reports: which collider is hit first, where, and how layer masks,
 * triggers and the start point change the answer. Most tests cast along the x axis through the row
 * of colliders built by Row, so each expected number follows from a box's centre less half its
 * width. The last two build their own scene, one to move a wall between casts and one to cast down
 * onto a tile map. No test runs a fixed step, so each cast must find colliders as they were just
 * placed.
 */
using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class LinecastTests
{
    /// <summary>Two fixed boxes on the x axis: "near" (layer 8) at x = 2 and "far" (layer 9) at x = 4, each 1 wide; a trigger (layer 8) at x = 1.</summary>
    static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        var (near, nb, _) = s.Box("near", new Vector2(2, 0), Vector2.One, layer: 8);
        nb.bodyType = RigidbodyType2D.Static;
        var (far, fb, _) = s.Box("far", new Vector2(4, 0), Vector2.One, layer: 9);
        fb.bodyType = RigidbodyType2D.Static;
        s.Trigger("mist", new Vector2(1, 0), new Vector2(0.2f, 1), layer: 8);
        return s;
    }

    /// <summary>
    /// A box 1 wide centred on x = 2 has its near face at 1.5, and the one at 4 has it at 3.5. No
    /// collider is on layer 3, so that case expects a miss.
    /// </summary>
    [Theory]
    [InlineData(new[] { 8, 9 }, "near", 1.5f)]
    [InlineData(new[] { 9 }, "far", 3.5f)]
    [InlineData(new[] { 3 }, null, 0f)]
    public void A_line_cast_reports_the_first_collider_on_its_mask(int[] layers, string? expected, float hitX)
    {
        using var s = Row();
        // The trigger shares layer 8 with "near" and stands before it, so it would be the first
        // hit if triggers counted.
        s.Physics.queriesHitTriggers = false;
        var hit = s.Physics.Linecast(Vector2.Zero, new Vector2(10, 0), LayerMask.GetMask(layers));
        if (expected == null)
        {
            Assert.False(hit);
            Assert.Null(hit.collider);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(hitX, hit.point.X, 2);
        Assert.Equal(-1f, hit.normal.X, 3);
        // The line is 10 long, so a hit at 1.5 has fraction 0.15 and distance 1.5.
        Assert.Equal(hitX / 10f, hit.fraction, 2);
        Assert.Equal(hitX, hit.distance, 2);
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_skip_them()
    {
        using var s = Row();
        var mask = LayerMask.GetMask(8);
        Assert.Equal("mist", s.Physics.Linecast(Vector2.Zero, new Vector2(10, 0), mask).collider!.name);
        s.Physics.queriesHitTriggers = false;
        Assert.Equal("near", s.Physics.Linecast(Vector2.Zero, new Vector2(10, 0), mask).collider!.name);
    }

    [Fact]
    public void A_line_that_ends_short_of_everything_hits_nothing()
    {
        // The first collider, the trigger, begins at x = 0.9, beyond the line's end at 0.5.
        using var s = Row();
        Assert.False(s.Physics.Linecast(Vector2.Zero, new Vector2(0.5f, 0), LayerMask.AllLayers));
    }

    [Fact]
    public void A_line_starting_inside_a_collider_reports_it_at_the_start_unless_told_not_to()
    {
        using var s = Row();
        // The start is the centre of "near", so the hit has fraction 0 and its point is the start
        // itself.
        var inside = s.Physics.Linecast(new Vector2(2, 0), new Vector2(10, 0), LayerMask.GetMask(8));
        Assert.Equal("near", inside.collider!.name);
        Assert.Equal(0f, inside.fraction);
        Assert.Equal(new Vector2(2, 0), inside.point);

        s.Physics.queriesStartInColliders = false;
        var past = s.Physics.Linecast(new Vector2(2, 0), new Vector2(10, 0), LayerMask.GetMask(8, 9));
        Assert.Equal("far", past.collider!.name);
    }

    [Fact]
    public void Line_casts_see_colliders_added_and_moved_since_the_last_step()
    {
        using var s = new PhysicsScene();
        var (wall, body, _) = s.Box("wall", new Vector2(3, 0), Vector2.One);
        body.bodyType = RigidbodyType2D.Static;
        Assert.Equal("wall", s.Physics.Linecast(Vector2.Zero, new Vector2(5, 0)).collider!.name);

        // The wall now spans y 4.5 to 5.5, clear of the line along y = 0.
        wall.transform.position = new Vector3(3, 5, 0);
        Assert.False(s.Physics.Linecast(Vector2.Zero, new Vector2(5, 0)));
    }

    [Fact]
    public void Line_casts_meet_the_tile_map_outline()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -3, 3);
        // x = 0.3 lies within the column of cell 0, and the cast comes from above, so it meets the
        // top of row 0, one cell height up, with the normal pointing up.
        var hit = s.Physics.Linecast(new Vector2(0.3f, 2), new Vector2(0.3f, -2), LayerMask.AllLayers);
        Assert.Equal("TileMap", hit.collider!.tag);
        Assert.Equal(PhysicsScene.Cell, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
    }
}
