using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

public class ObjectPlacerTests
{
    /// <summary>A map from rows drawn top first ('#' solid, '.' open, '~' liquid, digits as they are).</summary>
    static int[][] Map(params string[] topFirst) =>
        topFirst.Reverse().Select(row => row.Select(ch => ch switch { '#' => 1, '.' => 0, '~' => 3, _ => ch - '0' }).ToArray()).ToArray();

    static Constraints Set(string name, float distApart, params string[][] masks) => new()
    {
        name = name,
        constraints = masks.Select(m => Mask(m, distApart, Vector3.Zero)).ToArray(),
    };

    static constraint Mask(string[] topFirst, float distApart, Vector3 offset) => new()
    {
        offset = offset,
        distApart = distApart,
        size = new MaskSize(topFirst[0].Length, topFirst.Length),
        columns = Enumerable.Range(0, topFirst[0].Length)
            .Select(j => new column { rows = topFirst.Select(row => row[j] == '?' ? -1 : row[j] == '#' ? 1 : row[j] - '0').ToArray() })
            .ToArray(),
    };

    static (ObjectPlacer placer, RecordingWorld world, SharedRandom random, TileLayer deco) Placer(int[][] map, int seed = 1)
    {
        var random = new SharedRandom(seed);
        var world = new RecordingWorld(random);
        var deco = new TileLayer();
        var placer = new ObjectPlacer(random, world, _ => null, deco, new TileLayer(), new TileLayer())
        {
            map = map,
            blockMaxX = map[0].Length,
            blockMaxY = map.Length,
        };
        return (placer, world, random, deco);
    }

    static readonly int[][] Room = Map(
        "##########",
        "#........#",
        "#........#",
        "#...##...#",
        "#........#",
        "##########");

    [Theory]
    [InlineData(1, 5, new[] { "##?", "000" }, true)]    // under the ledge (row 2, columns 4-5)
    [InlineData(1, 5, new[] { "###", "000" }, false)]   // the ledge ends at column 5
    [InlineData(1, 1, new[] { "???", "?0?", "?#?" }, true)]   // a floor cell beside the left wall
    [InlineData(1, 0, new[] { "?", "#", "#" }, true)]         // '#' at (0, 0) and the row below the map is '?'
    [InlineData(0, 0, new[] { "#", "#", "#" }, false)]        // the row below the map must be solid: it is outside
    [InlineData(0, 0, new[] { "?", "#", "?" }, true)]         // ... unless the mask accepts anything there
    public void Masks_are_centred_on_the_cell_and_accept_outside_cells_only_as_anything(int r, int c, string[] mask, bool matches)
    {
        var (placer, _, _, _) = Placer(Room);
        Assert.Equal(matches ? 0 : -1, placer.ConstraintCheck(Set("m", 0, mask), r, c, Vector3.Zero));
    }

    [Fact]
    public void An_even_mask_covers_the_extra_column_on_the_left_and_the_extra_row_above()
    {
        // A 2 x 2 mask on (r, c) covers columns c-1 and c, rows r+1 and r: here the ledge at row 2, columns 4-5.
        var (placer, _, _, _) = Placer(Room);
        Assert.Equal(0, placer.ConstraintCheck(Set("even", 0, ["##", "00"]), 1, 5, Vector3.Zero));
        Assert.Equal(-1, placer.ConstraintCheck(Set("even", 0, ["##", "00"]), 1, 4, Vector3.Zero));
    }

    [Fact]
    public void Spacing_compares_squared_distances_and_zero_turns_it_off()
    {
        var (placer, _, _, _) = Placer(Room);
        var spaced = Set("spaced", 4f, ["0"]);
        Assert.Equal(0, placer.ConstraintCheck(spaced, 1, 1, new Vector3(0, 0, 0)));
        Assert.Equal(-1, placer.ConstraintCheck(spaced, 1, 2, new Vector3(1.9f, 0, 5))); // 3.61 < 4, z ignored
        Assert.Equal(0, placer.ConstraintCheck(spaced, 1, 3, new Vector3(2f, 0, 0)));    // 4 is not below 4
        var free = Set("free", 0, ["0"]);
        for (int i = 0; i < 3; i++)
            Assert.Equal(0, placer.ConstraintCheck(free, 1, 1, Vector3.Zero));
        // Sets of the same name share one spacing list.
        Assert.Equal(-1, placer.ConstraintCheck(Set("spaced", 4f, ["0"]), 1, 1, new Vector3(0.5f, 0, 0)));
    }

    [Fact]
    public void Later_constraints_are_tried_when_the_first_fails_and_the_index_says_which_matched()
    {
        var (placer, _, _, _) = Placer(Room);
        var set = Set("two", 0, ["#"], ["0"]);
        Assert.Equal(1, placer.ConstraintCheck(set, 1, 1, Vector3.Zero));
        Assert.Equal(0, placer.ConstraintCheck(set, 0, 1, Vector3.Zero));
        Assert.Equal(-1, placer.ConstraintCheck(null, 1, 1, Vector3.Zero));
    }

    [Fact]
    public void A_malformed_mask_never_matches()
    {
        var (placer, _, _, _) = Placer(Room);
        var bad = new Constraints { name = "bad", constraints = [new constraint { size = new MaskSize(2, 1), columns = [new column { rows = [0] }] }] };
        Assert.Equal(-1, placer.ConstraintCheck(bad, 1, 1, Vector3.Zero));
    }

    [Fact]
    public void Every_entry_draws_until_one_wins_and_later_entries_draw_nothing()
    {
        var floor = Set("floor", 0, ["0", "0", "#"]);
        terrainElement E(float prob) => new() { thisObject = "x", constraints = floor, prob = prob };
        var (placer, _, random, _) = Placer(Room);
        Assert.Null(placer.getElement([E(0), E(0), E(0)], 1, 2, Vector3.Zero));
        Assert.Equal(3, random.Draws);

        var (placer2, _, random2, _) = Placer(Room);
        var list = new[] { E(0), E(100), E(100) };
        var pair = placer2.getElement(list, 1, 2, Vector3.Zero);
        Assert.Same(list[1], pair!.Value.elem);
        Assert.Equal(2, random2.Draws);
    }

    [Fact]
    public void An_entry_without_constraints_is_never_placed_but_still_draws()
    {
        var (placer, _, random, _) = Placer(Room);
        Assert.Null(placer.getElement([new terrainElement { thisObject = "x", prob = 100 }], 1, 2, Vector3.Zero));
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void The_key_holder_stands_in_the_centre_of_an_open_cell_over_solid_ground()
    {
        var (placer, world, _, _) = Placer(Room);
        placer.PlaceKey(1, 1, new TileLayer(), 9, 9);
        var (row, col) = placer.keyHolderCell;
        Assert.Equal(1, Room[row - 1][col]);
        Assert.Equal(0, Room[row][col]);
        Assert.Equal(0, Room[row + 1][col]);
        // The world constants put it in the middle of tile (col - 15, row - 15).
        Assert.Equal((col - 15 + 0.5f) * 0.68f, world.keyHolder.X, 3);
        Assert.Equal((row - 15 + 0.5f) * 0.68f, world.keyHolder.Y, 3);
    }

    [Fact]
    public void A_map_without_a_key_spot_ends_the_search_and_still_places_the_key_holder_inside()
    {
        var solid = Map("#####", "#,,,#", "#,,,#", "#,,,#", "#####");
        using var log = new LogCapture();
        var (placer, _, random, _) = Placer(solid);
        placer.maxKeyAttempts = 50;
        placer.PlaceKey(1, 1, new TileLayer(), 9, 9);
        Assert.Equal(100, random.Draws);
        // No solid cell under two open (0) cells: the set-aside cells of a start block do as a stand.
        Assert.Equal((1, 1), placer.keyHolderCell);

        var (walled, _, _, _) = Placer(Map("#####", "#####", "#####", "#####"));
        walled.maxKeyAttempts = 5;
        walled.PlaceKey(1, 1, new TileLayer(), 9, 9);
        Assert.Contains(log.Lines, l => l.Contains("key holder"));
        Assert.InRange(walled.keyHolderCell.row, 0, 3);
        Assert.InRange(walled.keyHolderCell.column, 0, 4);
    }

    [Theory]
    // A surface cell with water on its right and a solid cell above its left neighbour: both sides are edges.
    [InlineData(new[] { "#..", "##~", "###" }, 1, 1, 3)]
    [InlineData(new[] { "...", "###", "###" }, 1, 1, 2)]     // neither side is an edge
    [InlineData(new[] { "...", ".##", "###" }, 1, 1, 0)]     // open on the left
    [InlineData(new[] { "...", "##.", "###" }, 1, 1, 1)]     // open on the right
    [InlineData(new[] { "#..", "#2#", "###" }, 1, 1, -1)]    // not solid: no grass
    [InlineData(new[] { ".#.", "###", "###" }, 1, 1, -1)]    // covered: no grass
    public void Top_grass_picks_its_tile_by_the_edges_of_the_surface(string[] topFirst, int r, int c, int entry)
    {
        var tiles = new TileLayer();
        string[] grass = ["g0", "g1", "g2", "g3"];
        string? placed = TopGrass.grassTilePlacer(tiles, grass, Map(topFirst), new TilePos(0, 0), r, c);
        Assert.Equal(entry < 0 ? null : grass[entry], placed);
        Assert.Equal(placed, tiles.Get(new TilePos(0, 0)));
    }

    [Fact]
    public void A_crust_rotation_is_a_normalised_quaternion_of_the_given_components()
    {
        var q = ObjectPlacer.CrustRotation(new Vector3(0, 0, 1));
        var turned = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0, turned.X, 4);
        Assert.Equal(1, turned.Y, 4);
        Assert.Equal(Quaternion.Identity, ObjectPlacer.CrustRotation(Vector3.Zero));
    }
}
