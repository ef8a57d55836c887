/*
 * Follows a cave from template text to finished cells and tiles, using small template folders
 * written for each test so that every expected cell is known. `Corridor` builds a fixed
 * three-block cave whose middle block has a closed bottom and can hold a pool, and `MiddleRow`
 * reads that block back in template order. `FixedPools` replaces random pool heights with a given
 * one. Templates list their rows from the top while `finalMap` starts at the bottom, so a template
 * row i lies at map row 9 - i in a one-row cave. `Counted` repeats the corridor to give its number
 * of draws.
 */
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

public class CaveLayoutFillTests
{
    static string Rows(params string[] rows) => string.Join("\n", rows) + "\n";

    static readonly string Empty = Rows(Enumerable.Repeat("0000000000", 10).ToArray());

    /// <summary>A pool placer that hands out fixed heights without drawing, and counts its calls.</summary>
    sealed class FixedPools(float probability, string liquid, float height) : IPoolPlacer
    {
        public int Calls;
        public float waterProbability => probability;
        public string LiquidName => liquid;
        public float waterPlacer(int linha, int coluna)
        {
            Calls++;
            return height;
        }
    }

    /// <summary>
    /// Seed 1 gives the three codes checked at the end. The tests that use this cave depend on that
    /// path, so a change in the walk fails here with a clear cause and not in their cell checks.
    /// </summary>
    static CaveLayout Corridor(Assets assets, IPoolPlacer? pools, int terrainType = 0, TileLayer? tiles = null)
    {
        // 3 x 1 from the left: start 1111, middle 0101 (closed bottom), end 0000.
        var layout = new CaveLayout(new SharedRandom(), new BlockTemplates(assets), new MemoryLayoutPreferences())
        {
            blockNumX = 3,
            blockNumY = 1,
            terrainType = terrainType,
        };
        layout.Build(1, pools, tiles ?? new TileLayer());
        Assert.Equal(["1111", "0101", "0000"], layout.codes[0]);
        return layout;
    }

    /// <summary>Template row i of block column 1 in a one-row cave.</summary>
    static int[] MiddleRow(CaveLayout layout, int i) => layout.finalMap[9 - i][10..20];

    [Fact]
    public void Line_feeds_crlf_pairs_and_blanks_give_the_same_grid()
    {
        // Each row reads 0123456789, so a cell's digit is its column. That makes `expected[3][5]`
        // 5, where a grid with rows and columns swapped would give 3.
        string digits = string.Concat(Enumerable.Range(0, 100).Select(i => (char)('0' + i % 10)));
        string lf = string.Join("\n", Enumerable.Range(0, 10).Select(i => digits.Substring(10 * i, 10)));
        string crlf = lf.Replace("\n", "\r\n");
        string blanks = string.Join(" ", digits.ToCharArray()) + "\r\n";
        var expected = BlockTemplates.GetGridByTextFile(digits);
        Assert.Equal(expected, BlockTemplates.GetGridByTextFile(lf));
        Assert.Equal(expected, BlockTemplates.GetGridByTextFile(crlf));
        Assert.Equal(expected, BlockTemplates.GetGridByTextFile(blanks));
        Assert.Equal(5, expected[3][5]);
        Assert.Equal(9, expected[9][9]);
    }

    [Fact]
    public void A_short_text_is_logged_and_its_missing_cells_are_solid_and_extra_cells_are_ignored()
    {
        using var log = new LogCapture();
        // 95 digits fill rows 0 to 8 and five cells of row 9. The other five become 1, so damaged
        // content closes a gap instead of opening one.
        var grid = BlockTemplates.GetGridByTextFile(new string('0', 95), "short");
        Assert.Contains(log.Lines, l => l.StartsWith(BlockTemplates.BadGridMessage));
        Assert.All(grid[9][..5], v => Assert.Equal(0, v));
        Assert.All(grid[9][5..], v => Assert.Equal(1, v));

        var longer = BlockTemplates.GetGridByTextFile(new string('2', 100) + "9999");
        Assert.All(longer, row => Assert.All(row, v => Assert.Equal(2, v)));
    }

    /// <summary>
    /// The text has the full 100 characters, so only the x at index 42 is wrong: 42 / 10 = 4 is the
    /// row and 42 % 10 = 2 the column.
    /// </summary>
    [Fact]
    public void A_character_that_is_not_a_digit_is_logged_with_its_place_and_read_as_solid()
    {
        using var log = new LogCapture();
        var grid = BlockTemplates.GetGridByTextFile(new string('0', 42) + "x" + new string('0', 57), "room-7");
        Assert.Equal(1, grid[4][2]);
        Assert.Contains(log.Lines, l => l.Contains("room-7") && l.Contains("row 4, column 2"));
    }

    /// <summary>
    /// The index is drawn even with no template to choose from. Skipping it would shift the draws
    /// of the blocks that follow, so a missing folder would change more than its own block.
    /// </summary>
    [Fact]
    public void An_empty_template_folder_is_logged_and_gives_a_solid_block_yet_still_draws_its_index()
    {
        using var content = new ContentFolder().EveryCode(Empty);
        Directory.Delete(Path.Combine(content.Root, "Matrix", "block-0101"), recursive: true);
        using var log = new LogCapture();
        var layout = Corridor(content.Assets, null);
        Assert.Contains(log.Lines, l => l.Contains("block-0101"));
        for (int i = 0; i < 10; i++)
            Assert.All(MiddleRow(layout, i), v => Assert.Equal(1, v));
        // 4 walk draws, 1 pool draw for the closed-bottom middle, 3 template draws.
        Assert.Equal(2 + 2 + 1 + 3, Counted(content.Assets).Draws);
    }

    /// <summary>
    /// Builds the same cave as `Corridor` but hands back the random source, whose `Draws` is then 8
    /// for the whole build.
    /// </summary>
    static SharedRandom Counted(Assets assets)
    {
        var random = new SharedRandom();
        new CaveLayout(random, new BlockTemplates(assets), new MemoryLayoutPreferences()) { blockNumX = 3, blockNumY = 1 }
            .Build(1, null, new TileLayer());
        return random;
    }

    /// <summary>
    /// The pool grows upward from the block's bottom in whole rows: 3.0 starts at row 7, 3.4 and
    /// 4.8 both at row 6, and 5.0 at row 5.
    /// </summary>
    [Theory]
    [InlineData(3.0f, new[] { 7, 8, 9 })]
    [InlineData(3.4f, new[] { 6, 7, 8, 9 })]
    [InlineData(4.8f, new[] { 6, 7, 8, 9 })]
    [InlineData(5.0f, new[] { 5, 6, 7, 8, 9 })]
    public void A_water_pool_fills_rows_by_its_height_behind_walled_sides(float h, int[] filled)
    {
        using var content = new ContentFolder().EveryCode(Empty);
        var pools = new FixedPools(100, "Water", h);
        var layout = Corridor(content.Assets, pools);
        Assert.Equal(1, pools.Calls);
        Assert.Equal(h, layout.poolHeights[0][1]);
        // Rows 0 and 9 are left out because the cave is one block high and its frame makes both
        // solid. In a filled row the eight inner cells turn to liquid and the open side cells to
        // wall, which keeps the pool from running out.
        for (int i = 1; i < 9; i++)
        {
            int[] row = MiddleRow(layout, i);
            bool isFilled = filled.Contains(i);
            Assert.All(row[1..9], v => Assert.Equal(isFilled ? 3 : 0, v));
            bool walled = isFilled && i != 9;
            Assert.Equal(walled ? 1 : 0, row[0]);
            Assert.Equal(walled ? 1 : 0, row[9]);
        }
    }

    /// <summary>
    /// At height 5 water would start at row 5, but lava starts at row 6, with stones at columns 2,
    /// 5 and 8 between the walls. Rows 3 to 5 above it are cleared to 4, even the solid cells of
    /// template row 3, while row 2 keeps its own cells.
    /// </summary>
    [Fact]
    public void A_lava_pool_lies_low_with_stepping_stones_and_clears_the_rows_above()
    {
        using var content = new ContentFolder().EveryCode(Rows(
            "0000000000", "0000000000", "0000000000", "0011110000", "0000000000",
            "0000000000", "0000000000", "0000000000", "0000000000", "0000000000"));
        var layout = Corridor(content.Assets, new FixedPools(100, "Lava", 5f));
        for (int i = 3; i <= 5; i++)
            Assert.All(MiddleRow(layout, i), v => Assert.Equal(4, v));
        Assert.Equal([1, 3, 1, 3, 3, 1, 3, 3, 1, 1], MiddleRow(layout, 6));
        Assert.Equal([1, 3, 3, 3, 3, 3, 3, 3, 3, 1], MiddleRow(layout, 7));
        Assert.Equal([1, 3, 3, 3, 3, 3, 3, 3, 3, 1], MiddleRow(layout, 8));
        Assert.All(MiddleRow(layout, 2), v => Assert.Equal(0, v));
    }

    /// <summary>
    /// The pool draw is made although its result goes unused, so terrain type does not disturb
    /// later choices. `FixedPools` draws nothing itself, which makes the total comparable with
    /// `Counted`.
    /// </summary>
    [Fact]
    public void Terrain_type_1_still_draws_for_closed_bottom_blocks_but_makes_no_pool()
    {
        using var content = new ContentFolder().EveryCode(Empty);
        var pools = new FixedPools(100, "Water", 6f);
        var random = new SharedRandom();
        var layout = new CaveLayout(random, new BlockTemplates(content.Assets), new MemoryLayoutPreferences())
        { blockNumX = 3, blockNumY = 1, terrainType = 1 };
        layout.Build(1, pools, new TileLayer());
        Assert.Equal(0, pools.Calls);
        Assert.Null(layout.poolHeights[0][1]);
        Assert.Equal(Counted(content.Assets).Draws, random.Draws);
    }

    /// <summary>
    /// Even columns hold 2 and odd ones are open. Open cells become 4 in the two end blocks but
    /// stay 0 in the middle, and the outer ring is 1 whatever the template had there, so the frame
    /// must be applied last.
    /// </summary>
    [Fact]
    public void Start_and_end_blocks_set_their_open_cells_aside_and_the_frame_overwrites_the_ring()
    {
        using var content = new ContentFolder().EveryCode(Rows(Enumerable.Repeat("2020202020", 10).ToArray()));
        var layout = Corridor(content.Assets, null);
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 30; c++)
            {
                int v = layout.finalMap[r][c];
                bool ring = r == 0 || r == 9 || c == 0 || c == 29;
                bool endBlock = c < 10 || c >= 20;
                int expected = ring ? 1 : c % 2 == 0 ? 2 : endBlock ? 4 : 0;
                Assert.Equal(expected, v);
            }
    }

    /// <summary>
    /// Tries seeds until an 8 x 8 cave has a second 1111 block, then checks one cell of it. If no
    /// seed offers one the test fails, so it cannot pass without having checked anything.
    /// </summary>
    [Fact]
    public void Another_block_with_all_four_sides_open_also_gets_its_open_cells_set_aside()
    {
        using var content = new ContentFolder().EveryCode(Empty);
        var templates = new BlockTemplates(content.Assets);
        for (int seed = 0; seed < 2000; seed++)
        {
            var layout = new CaveLayout(new SharedRandom(), templates, new MemoryLayoutPreferences())
            { blockNumX = 8, blockNumY = 8 };
            layout.Build(seed, null, new TileLayer());
            for (int l = 0; l < 8; l++)
                for (int c = 0; c < 8; c++)
                    if (layout.codes[l][c] == "1111" && (l, c) != (layout.firstLinha, layout.firstColuna))
                    {
                        // Template row 5 of block row l: for l = 0 this is 80 - 1 - 5 = 74, inside
                        // the top block's map rows 70 to 79.
                        Assert.Equal(4, layout.finalMap[80 - 1 - 10 * l - 5][10 * c + 5]);
                        return;
                    }
        }
        Assert.Fail("no seed gave a second 1111 block");
    }

    [Fact]
    public void Solid_cells_get_the_tile_of_their_open_faces_and_the_cave_stands_on_a_solid_row()
    {
        // One block: a lone solid cell in the middle, a solid bottom row and the frame.
        using var content = new ContentFolder().EveryCode(Rows(
            "0000000000", "0000000000", "0000000000", "0000000000", "0000100000",
            "0000000000", "0000000000", "0000000000", "0000000000", "1111111111"));
        var tiles = new TileLayer();
        var layout = new CaveLayout(new SharedRandom(), new BlockTemplates(content.Assets), new MemoryLayoutPreferences())
        { blockNumX = 1, blockNumY = 1 };
        layout.Build(3, null, tiles);
        // The tile layer has its origin moved by 15 cells both ways, so map cell (0, 0) is tile
        // (-15, -15).
        string At(int row, int col) => tiles.Get(new TilePos(col - 15, row - 15))!;
        Assert.Equal("Sprites/Terrain/dirt:dirtIsoBottomTop", At(5, 4));    // alone in the open
        Assert.Equal("Sprites/Terrain/dirt:dirtMidTop", At(0, 5));          // row 0: never a bottom face
        Assert.Equal("Sprites/Terrain/dirt:dirtLeft", At(0, 0));            // column 0 always shows its left face
        Assert.Equal("Sprites/Terrain/dirt:dirtRightTop", At(9, 9));        // top row always shows its top face
        Assert.Equal("Sprites/Terrain/dirt:dirtBottomTop", At(9, 1));       // the top frame over open space
        Assert.Equal("Sprites/Terrain/dirt:dirtLeftRight", At(5, 9));       // the last column always shows its right face
        Assert.Null(tiles.Get(new TilePos(5 - 15, 5 - 15)));     // open cells get no tile
        // The extra row lies at y = -16, just under map row 0, and spans the cave's ten columns, x
        // from -15 to -6. It gives row 0 something to rest on, and at x = -5 it has to end.
        for (int x = -15; x < -5; x++)
            Assert.Equal("Sprites/Terrain/dirt:dirtMid", tiles.Get(new TilePos(x, -16)));
        Assert.Null(tiles.Get(new TilePos(-5, -16)));
    }
}
