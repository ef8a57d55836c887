/*
 * Tests TileCullIndex by comparing it with a plain check of each tile. Map builds a large,
 * irregular tile set and its index; a query then takes the map's placement and a view and writes
 * the numbers of the tiles to visit into an array, returning how many. The main test works out
 * each tile's world box on its own and demands that the overlapping ones were visited. The other
 * tests cover the fallback, where all tiles are returned because the placement or the layout does
 * not suit an index.
 */
using System.Numerics;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Platform;

/// <summary>The tile pass's index visits only the tiles the view can show: never fewer (a missing tile), and far fewer than the map holds.</summary>
public class TileCullIndexTests
{
    const float Cell = 0.68f;

    /// <summary>
    /// With 16 / Cell pixels to a unit, a 16-pixel picture is exactly one cell wide and a 48-pixel
    /// one three.
    /// </summary>
    static Sprite Square(int pixels, Vector2 pivot) =>
        new(new Texture(pixels, pixels, new byte[pixels * pixels * 4]), new PixelRect(0, 0, pixels, pixels), pivot, 16f / Cell);

    static readonly Sprite Plain = Square(16, new Vector2(8, 8));
    /// <summary>
    /// The pivot sits at the centre of the tile's cell, so this picture covers 0.5 to 3.5 cells
    /// from the cell's lower corner on each axis. An index that looked only at the cells inside the
    /// view would miss it.
    /// </summary>
    static readonly Sprite Big = Square(48, Vector2.Zero); // three cells, pivot at its corner

    // A wide map with holes, a big picture on every 13th diagonal, numbered in a shuffled order
    // (a map's drawing order is its own, not row by row).
    static (CellPos[] Cells, Sprite[] Sprites, TileCullIndex Index) Map()
    {
        var tiles = new List<(CellPos, Sprite)>();
        for (int y = -8; y < 48; y++)
            for (int x = -20; x < 160; x++)
                if ((x * 7 + y * 3) % 5 != 0)
                    tiles.Add((new CellPos(x, y, 0), (x + y) % 13 == 0 ? Big : Plain));
        // The sort key is computed from the position and OrderBy is stable, so the shuffle is the
        // same on each run.
        var shuffled = tiles.OrderBy(t => (t.Item1.x * 7919 + t.Item1.y * 104729) % 1009).ToArray();
        var cells = shuffled.Select(t => t.Item1).ToArray();
        var sprites = shuffled.Select(t => t.Item2).ToArray();
        // The largest reach of the sprites in use serves the whole map, so the overhang of the big
        // picture is allowed for.
        float reach = sprites.Max(s => TileCullIndex.Reach(s, Vector2.One, Vector2.Zero));
        var index = new TileCullIndex();
        index.Build(cells, new Vector3(Cell, Cell, 0), reach);
        return (cells, sprites, index);
    }

    /// <summary>
    /// The rows cover an unmoved map, mirroring on either axis, a quarter turn, and a tilt with
    /// uneven scale. The last view lies far outside the map, so no tile shows there. A view is 12.8
    /// by 7.2 units, about 19 by 11 unscaled cells.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Views => new()
    {
        // map x, y, rotation, scale x, scale y; view centre x, y (320 x 180 pixels at 25 pixels a unit)
        { 0, 0, 0, 1, 1, 40, 10 },
        { 0, 0, 0, 1, 1, -14, -6 },
        { 3.3f, -2.1f, 0, -1, 1, -30, 8 },
        { 0, 0, 0, 1, -1, 50, -12 },
        { 1, 2, 90, 1, 1, -12, 60 },
        { 0, 0, 30, 2, 0.5f, 60, 40 },
        { 0, 0, 0, 1, 1, 500, 500 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_tile_whose_picture_touches_the_view_is_visited_in_the_map_s_order(float mx, float my, float rotation, float sx, float sy, float vx, float vy)
    {
        var (cells, sprites, index) = Map();
        Assert.True(index.Indexed);
        var placement = new Placement(new Vector2(mx, my), rotation, new Vector2(sx, sy));
        var view = new WorldView(new Vector2(vx, vy), 25f, 320, 180);

        var into = new int[cells.Length];
        int n = index.Query(placement, view, into);
        var visited = into.Take(n).ToList();
        // Only the first n entries are meaningful. They must rise, because a tile's number is its
        // place in the drawing order, and a repeat would draw a tile twice.
        Assert.Equal(visited.Order(), visited);
        Assert.Equal(visited.Count, visited.Distinct().Count());

        var set = visited.ToHashSet();
        int shown = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var s = sprites[i];
            var centre = new Vector2((cells[i].x + 0.5f) * Cell, (cells[i].y + 0.5f) * Cell);
            // The box is built in map space from the pivot and the picture's size, then taken
            // through the placement, without asking the index anything.
            var min = centre - s.pivot / s.pixelsPerUnit;
            var max = centre + (new Vector2(s.rect.width, s.rect.height) - s.pivot) / s.pixelsPerUnit;
            var (worldMin, worldMax) = placement.Bounds(min, max);
            if (!view.Overlaps(worldMin, worldMax))
                continue;
            shown++;
            Assert.True(set.Contains(i), $"the tile at {cells[i]} shows in the view but was not visited");
        }
        // Visiting some tiles that do not show is allowed, but fewer than 2016 of the 8064 may be
        // visited; otherwise returning the whole map would pass.
        Assert.True(n < cells.Length / 4, $"{n} of {cells.Length} tiles visited ({shown} show)");
    }

    /// <summary>
    /// A scale of zero or NaN cannot be inverted, so the view cannot be mapped back onto cells.
    /// </summary>
    public static TheoryData<float, float> Unindexable => new() { { 0, 1 }, { float.NaN, 1 } };

    [Theory]
    [MemberData(nameof(Unindexable))]
    public void A_map_squashed_to_nothing_is_drawn_whole_rather_than_guessed(float sx, float sy)
    {
        var (cells, _, index) = Map();
        var into = new int[cells.Length];
        Assert.Equal(cells.Length, index.Query(new Placement(Vector2.Zero, 0, new Vector2(sx, sy)), new WorldView(Vector2.Zero, 25f, 320, 180), into));
        // The fallback also keeps the drawing order: 0, 1, 2 and so on to the last tile.
        Assert.Equal(Enumerable.Range(0, cells.Length), into);
    }

    [Fact]
    public void A_few_tiles_far_apart_are_not_indexed_and_all_drawn()
    {
        var index = new TileCullIndex();
        // A grid over the box around these two tiles would need about ten billion cells, so Build
        // has to decline.
        index.Build([new CellPos(0, 0, 0), new CellPos(100_000, 100_000, 0)], new Vector3(1, 1, 0), 1f);
        Assert.False(index.Indexed);
        var into = new int[2];
        Assert.Equal(2, index.Query(new Placement(Vector2.Zero, 0, Vector2.One), new WorldView(Vector2.Zero, 25f, 320, 180), into));
    }
}
