/*
 * Generates caves with pools and asks `CaveSolver` which cells the hero can reach from his start.
 * `Cases` supplies liquid, pool chance and seed, and `Prefs` derives the start block from the
 * seed. The test builds the layout, turns it into a `CaveProblem` and checks the reached cells
 * against the exit portal and each block. `Describe` adds a drawing of the map to a failure
 * message.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>
/// Generated caves built from the shipped templates can be crossed with the hero's real moves: from
/// where he appears in the start block, the exit portal and every block can be reached, with water,
/// lava or acid pools in the closed-bottom blocks.
/// </summary>
public class CaveCrossingTests
{
    static readonly BlockTemplates Templates = new(GameContent.Assets);

    public static TheoryData<string, float, int> Cases()
    {
        var data = new TheoryData<string, float, int>();
        foreach (string liquid in (string[])["Water", "Lava", "Acid"])
            foreach (float prob in (float[])[0, 40, 100])
                for (int seed = 1; seed <= 15; seed++)
                    data.Add(liquid, prob, seed * 104729 + (int)prob);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_exit_and_every_block_can_be_reached_from_the_start(string liquid, float poolProb, int seed)
    {
        // Pools and layout must share this one source, so that their draws form a single sequence
        // as they do in a built cave.
        var random = new SharedRandom();
        var pools = new PoolPlan(random, poolProb, liquid);
        var layout = new CaveLayout(random, Templates, Prefs(seed)) { blockNumX = 8, blockNumY = 3 };
        layout.Build(seed, pools, new TileLayer());
        var problem = CaveProblem.Of(layout, pools, liquid, new Vector3(-100, -100, 0));
        var solver = new CaveSolver(problem);
        var reached = solver.Reachable();

        var arcs = HeroArcs.Game;
        // Puts the hero's body in the middle of the cell's width with his soles at its floor, and
        // counts the exit as reached when that body overlaps the portal.
        bool AtExit((int r, int c) p) => problem.exit.Overlaps(arcs.Body(((p.c + 0.5f) * HeroArcs.Cell, p.r * HeroArcs.Cell + arcs.tuning.soleDepth)));
        Assert.True(reached.Any(AtExit), Describe(layout, "the exit cannot be reached"));
        // Solver rows count from the bottom and block rows from the top: with 30 rows, row 25
        // gives (29 - 25) / 10 = 0, the top block row.
        for (int l = 0; l < layout.blockNumY; l++)
            for (int c = 0; c < layout.blockNumX; c++)
                Assert.True(reached.Any(p => (layout.Rows - 1 - p.r) / 10 == l && p.c / 10 == c), Describe(layout, $"block ({l}, {c}) cannot be entered"));
    }

    static MemoryLayoutPreferences Prefs(int seed)
    {
        var prefs = new MemoryLayoutPreferences();
        prefs.SetInt(PrefKeys.FirstLinha, seed % 3);
        prefs.SetInt(PrefKeys.FirstColuna, seed % 8);
        return prefs;
    }

    /// <summary>
    /// Prints the top row first, so the picture stands upright. Liquid shows as '~', open cells set
    /// aside as ',', and other values as their digit.
    /// </summary>
    static string Describe(CaveLayout layout, string what) =>
        what + "\n" + string.Join("\n", Enumerable.Range(0, layout.Rows).Select(i =>
            string.Concat(layout.finalMap[layout.Rows - 1 - i].Select(v => v switch { 1 => '#', 0 => '.', 3 => '~', 4 => ',', _ => (char)('0' + v) }))));
}
