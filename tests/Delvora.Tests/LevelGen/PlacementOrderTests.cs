/*
 * Runs the object placer over one hand-drawn block of ten by ten cells and checks its draws,
 * spacing, tile marks and grass. A recording world keeps what is placed, and the shared generator
 * counts the draws. Most expectations are worked out from the block's two surfaces: the floor,
 * with open cells on row 1, and the ledge on row 5, with open cells on row 6.
 */
using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>The placer's draws, spacing and markings over a whole map.</summary>
public class PlacementOrderTests
{
    // One block: a floor on row 1, a ledge, open space.
    static int[][] Block() => new[]
    {
        "##########",
        "#........#",
        "#........#",
        "#........#",
        "#..####..#",
        "#........#",
        "#........#",
        "#........#",
        "#........#",
        "##########",
    }.Reverse().Select(r => r.Select(ch => ch == '#' ? 1 : 0).ToArray()).ToArray();

    /// <summary>
    /// Builds masks one cell wide and three high, written top first, so [0, 0, 1] asks for an open
    /// cell with open space above it and solid ground below. In the block this fits row 1, columns
    /// 1 to 8, and row 6, columns 3 to 6. The last offset belongs to the mask that can match.
    /// </summary>
    static Constraints Floor(string name, float dist, params Vector3[] offsets) => new()
    {
        name = name,
        constraints = offsets.Select((o, i) => new constraint
        {
            offset = o,
            distApart = dist,
            size = new MaskSize(1, 3),
            // The first mask of a set with several offsets never matches (it asks for code 9).
            columns = [new column { rows = i < offsets.Length - 1 ? [9, 9, 9] : [0, 0, 1] }],
        }).ToArray(),
    };

    /// <summary>
    /// The world gets the same generator as the placer, so draws made on either side end up in one
    /// count.
    /// </summary>
    static (ObjectPlacer placer, RecordingWorld world, SharedRandom random) Placer(int seed = 3)
    {
        var random = new SharedRandom(seed);
        var world = new RecordingWorld(random);
        return (new ObjectPlacer(random, world, _ => null, new TileLayer(), new TileLayer(), new TileLayer()), world, random);
    }

    [Fact]
    public void Each_cell_makes_six_draws_with_empty_lists_and_one_more_per_entry()
    {
        var (placer, _, random) = Placer();
        placer.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        // What is left after six draws for each of the 100 cells belongs to the key search, which
        // draws a row and a column per attempt. It is therefore even and at least two.
        long keyDraws = random.Draws - 6 * 100;
        Assert.True(keyDraws >= 2 && keyDraws % 2 == 0);

        var (withEntries, _, random2) = Placer();
        // With a chance of 0 the entry never wins, so no list stops early and the seven entries
        // draw in all 100 cells.
        var never = new terrainElement { thisObject = "x", prob = 0, constraints = Floor("f", 0, Vector3.Zero) };
        withEntries.Enemies = [never, never];
        withEntries.Decoration = [never];
        withEntries.CrustedDeco = [never];
        withEntries.Objects = [never, never, never];
        withEntries.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        // The seed is the same in both runs, and the key search must use equally many draws in
        // both for the difference to be exactly 700.
        Assert.Equal(random.Draws + 7 * 100, random2.Draws);
    }

    [Fact]
    public void A_matched_breakable_spot_blocks_later_spots_even_when_no_breakable_is_due()
    {
        var (none, noneWorld, _) = Placer();
        none.breakConstraints = Floor("B", 4f, Vector3.Zero);
        none.breakProb = 0;
        none.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        Assert.Empty(noneWorld.breakables);

        var (all, allWorld, _) = Placer();
        all.breakConstraints = Floor("B", 4f, Vector3.Zero);
        // A chance just above 100 makes the roll win at every matched spot.
        all.breakProb = 100.0001f;
        var map = all.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);

        // The list of taken spots is the same with and without breakables, because a spot is
        // entered when its mask matches, whatever the roll then says.
        Assert.Equal(none.allTransforms["B"], all.allTransforms["B"]);
        // Cells are 0.68 apart. Two cells on is 1.36, squared 1.85, too near; three cells on is
        // 2.04, squared 4.16, far enough. That gives columns 1, 4 and 7 on the floor and 3 and 6
        // on the ledge.
        Assert.Equal(all.allTransforms["B"], allWorld.breakables.Select(b => b.position));
        // Spots lie at least two units apart (squared distance 4); the floor is 8 cells long and the ledge 4.
        Assert.Equal(3 + 2, allWorld.breakables.Count);
        foreach (var b in allWorld.breakables)
        {
            // Turns a world position back into a cell: x = -9.52 is -14 tiles, plus 15 is column
            // 1. Rounding absorbs the float error.
            int r = (int)MathF.Round(b.position.Y / 0.68f) + 15, c = (int)MathF.Round(b.position.X / 0.68f) + 15;
            Assert.Equal(-1, map[r][c]);
        }
    }

    [Fact]
    public void Breakables_and_extra_keys_stand_at_the_first_constraints_offset_whichever_matched()
    {
        var (placer, world, _) = Placer();
        var first = new Vector3(0.1f, 0.2f, 0);
        // A squared spacing of 1000 is wider than the whole block, so only one spot can be taken.
        // The second mask is the one that matches, yet its offset (5, 5) must not show up in the
        // position.
        placer.breakConstraints = Floor("B", 1000f, first, new Vector3(5, 5, 0));
        placer.breakProb = 100.0001f;
        // The set has its own name and so its own spacing list; the breakable's spot does not
        // block the key.
        placer.keyConstraints = Floor("K", 1000f, first, new Vector3(7, 7, 0));
        placer.keyProb = 100.0001f;
        placer.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        var w = new Vector3((1 - 15) * 0.68f, (1 - 15) * 0.68f, 0);
        Assert.Equal(w + first, Assert.Single(world.breakables).position);
        // The key comes after the breakable in the same cell, which is then taken: it stands one cell on.
        Assert.Equal(w + new Vector3(0.68f, 0, 0) + first, Assert.Single(world.keys));
    }

    [Fact]
    public void A_cell_taken_by_a_breakable_no_longer_matches_a_mask_asking_for_open_space()
    {
        var (placer, _, _) = Placer();
        placer.breakConstraints = Floor("B", 1000f, Vector3.Zero);
        placer.breakProb = 100.0001f;
        var map = placer.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        Assert.Equal(-1, map[1][1]);
        // A fresh name and zero spacing leave only the tile codes to decide: -1 in the cell is not
        // the 0 the mask asks for.
        Assert.Equal(-1, placer.ConstraintCheck(Floor("after", 0, Vector3.Zero), 1, 1, Vector3.Zero));
        Assert.Equal(0, placer.ConstraintCheck(Floor("after", 0, Vector3.Zero), 1, 2, Vector3.Zero));
    }

    [Fact]
    public void The_top_row_never_gets_grass()
    {
        var grass = new TileLayer();
        var p = new ObjectPlacer(new SharedRandom(1), new RecordingWorld(new SharedRandom(1)), _ => null, new TileLayer(), new TileLayer(), grass)
        { grass = ["a", "b", "c", "d"] };
        // The top row is exposed ground (nothing above it), yet it is never tried.
        p.makeTerrainShit(Block(), new TileLayer(), -15, -15, 1, 1);
        Assert.DoesNotContain(grass.Tiles.Keys, t => t.y == 9 - 15);
        // Grass on the floor row and on the ledge shows that the pass did run, so its absence from
        // the top row means something.
        Assert.Contains(grass.Tiles.Keys, t => t.y == 0 - 15);
        Assert.Contains(grass.Tiles.Keys, t => t.y == 5 - 15);
    }
}
