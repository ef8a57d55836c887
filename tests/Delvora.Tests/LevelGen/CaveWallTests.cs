using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.Scenes;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>
/// The walls between the rooms of caves built from the shipped templates: uneven, with windows where
/// two rooms open the same edge cells, yet the cave stays closed all round and a pool never lies over
/// an opening into the room below.
/// </summary>
public class CaveWallTests
{
    static readonly BlockTemplates Templates = new(GameContent.Assets);

    static CaveLayout Build(int seed, string liquid, float poolProb)
    {
        var random = new SharedRandom();
        var prefs = new MemoryLayoutPreferences();
        prefs.SetInt(PrefKeys.FirstLinha, seed % 3);
        prefs.SetInt(PrefKeys.FirstColuna, seed % 8);
        var layout = new CaveLayout(random, Templates, prefs) { blockNumX = JogoScene.BlockNumX };
        layout.Build(seed, new PoolPlan(random, poolProb, liquid), new TileLayer());
        return layout;
    }

    public static TheoryData<string, int> Caves()
    {
        var data = new TheoryData<string, int>();
        foreach (string liquid in (string[])["Water", "Lava"])
            for (int seed = 1; seed <= 40; seed++)
                data.Add(liquid, seed * 7919);
        return data;
    }

    [Theory]
    [MemberData(nameof(Caves))]
    public void The_cave_is_closed_all_round_though_its_outer_rooms_open_their_edges(string liquid, int seed)
    {
        var layout = Build(seed, liquid, 50);
        for (int c = 0; c < layout.Columns; c++)
        {
            Assert.True(layout.finalMap[0][c] == 1, $"the floor of the cave is open at column {c}");
            Assert.True(layout.finalMap[layout.Rows - 1][c] == 1, $"the ceiling of the cave is open at column {c}");
        }
        for (int r = 0; r < layout.Rows; r++)
        {
            Assert.True(layout.finalMap[r][0] == 1, $"the left side of the cave is open at row {r}");
            Assert.True(layout.finalMap[r][layout.Columns - 1] == 1, $"the right side of the cave is open at row {r}");
        }
    }

    /// <summary>
    /// A pool's liquid fills its block's floor row; only the side cells of the rows it floods are walled.
    /// So no template opens its floor row beside its lower door, and a liquid cell never lies over open
    /// space of the block below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caves))]
    public void No_liquid_lies_over_an_opening_into_the_room_below(string liquid, int seed)
    {
        var layout = Build(seed, liquid, 100);
        for (int linha = 0; linha < layout.blockNumY - 1; linha++)
        {
            int floorRow = layout.Rows - 1 - 10 * linha - 9;
            for (int c = 0; c < layout.Columns; c++)
                if (layout.finalMap[floorRow][c] == 3)
                    Assert.True(layout.finalMap[floorRow - 1][c] == 1, $"the pool of block ({linha}, {c / 10}) lies over an opening at column {c % 10}");
        }
    }

    [Fact]
    public void No_template_opens_its_floor_row_beside_the_lower_door()
    {
        foreach (string code in BlockCode.All)
            for (int k = 0; k < Templates.Count(code); k++)
                foreach (int j in (int[])[0, 1, 2, 7, 8, 9])
                    Assert.True(Templates.Get(code, k)[9][j] == 1, $"{BlockCode.TemplatePath(code, k)} opens its floor row at (9, {j})");
    }

    /// <summary>
    /// Counted over the walls between side-by-side rooms (their two edge columns, door rows left out)
    /// and the slabs between block rows: the rock is no longer a straight two-cell band. The rooms as
    /// they were drawn before their walls were weathered had both edge cells solid at 84% of these wall
    /// rows and 90% of the slab columns, and about two windows a cave; the weathered ones about 73%,
    /// 64% and five.
    /// </summary>
    [Fact]
    public void The_walls_between_rooms_vary_and_have_windows()
    {
        int wallRows = 0, thickRows = 0, windows = 0, slabCells = 0, thickSlab = 0;
        const int caves = 30;
        for (int seed = 1; seed <= caves; seed++)
        {
            var map = Build(seed, "Water", 40).finalMap;
            bool Solid(int r, int c) => map[r][c] == 1;
            for (int x = 10; x < JogoScene.BlockNumX * 10; x += 10)
                for (int r = 1; r < CaveGeometry.blockNumY * 10 - 1; r++)
                {
                    if (r % 10 is >= 4 and <= 7)
                        continue; // the door rows
                    wallRows++;
                    if (Solid(r, x - 1) && Solid(r, x))
                        thickRows++;
                    else if (!Solid(r, x - 1) && !Solid(r, x))
                        windows++;
                }
            for (int y = 10; y < CaveGeometry.blockNumY * 10; y += 10)
                for (int c = 1; c < JogoScene.BlockNumX * 10 - 1; c++)
                {
                    if (c % 10 is >= 3 and <= 6)
                        continue; // the door columns
                    slabCells++;
                    if (Solid(y - 1, c) && Solid(y, c))
                        thickSlab++;
                }
        }
        Assert.True(thickRows < 0.78 * wallRows, $"both edge cells solid at {thickRows} of {wallRows} wall rows");
        Assert.True(thickSlab < 0.75 * slabCells, $"both slab cells solid at {thickSlab} of {slabCells} slab columns");
        Assert.True(windows >= 4 * caves, $"{windows} windows in {caves} caves");
    }
}
