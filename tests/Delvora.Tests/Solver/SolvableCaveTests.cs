using System.Collections.Concurrent;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Solver;

/// <summary>
/// The shipped content makes finishable caves: a fixed sample of 2,000 seeds, spread over the seed
/// range and the run depths that pick the difficulty, all built and solved in parallel, each with a
/// route from the start to the totem and on to the exit.
/// </summary>
public class SolvableCaveTests
{
    static readonly int[] Depths = [0, 10, 15, 40];

    [Fact]
    public void A_sample_of_two_thousand_caves_can_all_be_finished()
    {
        var failed = new ConcurrentBag<string>();
        var builders = new ThreadLocal<CaveBuilder>(() => new CaveBuilder(GameContent.Assets));
        Parallel.For(0, 2000, i =>
        {
            int seed = 1 + i * 49_999 % 100_000, depth = Depths[i % Depths.Length];
            var cave = builders.Value!.Build(new SharedRandom(), seed, depth);
            var solved = CaveSolver.Solve(CaveProblem.From(cave));
            if (!solved.solvable)
                failed.Add($"seed {seed} record counter {depth}: {solved.Verdict}");
        });
        Assert.True(failed.IsEmpty, $"{failed.Count} of 2000 caves cannot be finished (cave --seed S --record-counter R --solve shows why):\n"
            + string.Join("\n", failed.OrderBy(f => f).Take(30)));
    }

    /// <summary>
    /// Caves that once could not be finished: the totem on a pocket ledge over a lower door, the way to
    /// it a drop through the door into a lava or acid pool below.
    /// </summary>
    [Theory]
    [InlineData(39537, 10)]
    [InlineData(39537, 15)]
    [InlineData(39537, 40)]
    [InlineData(55977, 10)]
    [InlineData(55977, 15)]
    [InlineData(55977, 40)]
    public void A_cave_that_once_failed_can_be_finished(int seed, int depth)
    {
        var cave = new CaveBuilder(GameContent.Assets).Build(new SharedRandom(), seed, depth);
        var solved = CaveSolver.Solve(CaveProblem.From(cave));
        Assert.True(solved.solvable, solved.Verdict);
    }
}
