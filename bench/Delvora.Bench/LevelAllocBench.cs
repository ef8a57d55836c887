using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Bench;

/// <summary>
/// <c>level-alloc [SECONDS]</c>: the level scene ("Jogo", seed 3) played headless by the level
/// script (<see cref="LevelScript"/>: runs both ways, so the hero turns and his colliders take the
/// other pose, jumps, fast falls the physics sweeps into the floor, attacks) for SECONDS of game
/// time at 90 frames a second, counting the bytes the game thread allocates in each frame after
/// the first second, and apart, after the script's first pass (what is made once: the first turn's
/// shapes, each sound's first load). Reports the totals, the frames that allocated and the worst
/// of them, the most common sizes, the types the runtime sampled, and the swept steps and impacts.
/// <c>idle</c> leaves the hero standing.
/// </summary>
public static class LevelAllocBench
{
    public static void Run(int seconds = 60, bool idle = false)
    {
        BenchLog.WarningsOnly();
        using var script = new LevelScript(seed: 3, idle);
        var host = script.Host;
        var engine = host.Engine;
        var hero = script.Hero;
        const int Cycle = LevelScript.Cycle;

        int frames = seconds * 90;
        for (int f = 0; f < 90; f++)
        {
            script.Before(f);
            host.Step();
        }
        using var listener = new AllocListener();
        var sweep = Delvora.Platform.Physics.Physics2D.For(engine).Sweep;
        int sweptBefore = sweep.Runs, impactsBefore = sweep.Impacts;
        int turns = 0, lastDirection = hero?.direction ?? 0;
        long total = 0, repeated = 0;
        int allocating = 0;
        var worst = new List<(long Bytes, int Frame, string Scene)>();
        for (int f = 90; f < frames; f++)
        {
            script.Before(f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (hero != null && hero.direction != lastDirection)
            {
                turns++;
                lastDirection = hero.direction;
            }
            if (bytes == 0)
                continue;
            total += bytes;
            if (f >= Cycle)
                repeated += bytes;
            allocating++;
            worst.Add((bytes, f, engine.Scenes.ActiveSceneName ?? ""));
        }
        Console.WriteLine($"{frames - 90} frames after the first second: {total} bytes allocated ({total / (double)(frames - 90):0.0} a frame), in {allocating} frames");
        Console.WriteLine($"{frames - Cycle} frames after the script's first pass: {repeated} bytes ({repeated / (double)(frames - Cycle):0.0} a frame)");
        Console.WriteLine($"swept steps {sweep.Runs - sweptBefore}, impacts {sweep.Impacts - impactsBefore}, turns {turns}; load average {StartupBench.LoadAverage()}");
        foreach (var (bytes, frame, scene) in worst.OrderByDescending(w => w.Bytes).Take(5))
            Console.WriteLine($"  frame {frame}: {bytes} bytes ({scene})");
        Console.WriteLine("most common sizes:");
        foreach (var g in worst.GroupBy(w => w.Bytes).OrderByDescending(g => g.Count()).Take(6))
            Console.WriteLine($"  {g.Key} bytes in {g.Count()} frames (the first: frame {g.First().Frame})");
        Console.WriteLine("types the runtime sampled (one sample about every 100 KB allocated):");
        foreach (var (type, n) in listener.Types.OrderByDescending(kv => kv.Value).Take(10))
            Console.WriteLine($"  {type}: {n}");
    }
}
