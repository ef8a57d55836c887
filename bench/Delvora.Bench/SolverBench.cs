using BenchmarkDotNet.Attributes;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;

namespace Delvora.Bench;

/// <summary>
/// The cave solver: <c>Solve</c> proves one built cave finishable (start → totem → exit) with the
/// hero's real arcs, a different cave of 64 (seeds 1..64 at the run depth) every call; the caves
/// are built and their problems made in the setup. <c>CheckRoom</c> checks one block template with
/// <see cref="RoomCheck"/> (every door, totem spot and pool form), a different one every call.
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    [Params(0, 40)]
    public int RecordCounter;

    CaveProblem[] problems = [];
    (string code, int[][] grid)[] rooms = [];
    int next, nextRoom;

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        var builder = new CaveBuilder(Assets.Default());
        problems = Enumerable.Range(1, 64).Select(seed => CaveProblem.From(builder.Build(new SharedRandom(), seed, RecordCounter))).ToArray();
        rooms = BlockCode.All.SelectMany(code => Enumerable.Range(0, builder.Templates.Count(code)).Select(k => (code, builder.Templates.Get(code, k)))).ToArray();
        // The arcs are made once per process; the first solves fill the water arcs' cache.
        foreach (var p in problems)
            CaveSolver.Solve(p);
    }

    [Benchmark]
    public bool Solve() => CaveSolver.Solve(problems[next++ % problems.Length]).solvable;

    [Benchmark]
    public int CheckRoom()
    {
        var (code, grid) = rooms[nextRoom++ % rooms.Length];
        return RoomCheck.Failures(code, grid).Count;
    }
}
