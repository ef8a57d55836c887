using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Bench;

/// <summary>
/// <c>level-alloc [SECONDS]</c>: the level scene ("Jogo", seed 3) played headless by a script
/// (run right and left, jump, attack) for SECONDS of game time at 90 frames a second, counting
/// the bytes the game thread allocates in each frame after the first second. Reports the total,
/// the frames that allocated and the worst of them, the most common sizes and the types the
/// runtime sampled, so an allocation shows where it comes from. <c>idle</c> leaves the hero standing.
/// </summary>
public static class LevelAllocBench
{
    public static void Run(int seconds = 60, bool idle = false)
    {
        BenchLog.WarningsOnly();
        string dataDir = Path.Combine(Path.GetTempPath(), "delvora-levelalloc-" + Guid.NewGuid().ToString("N"));
        // A player who has played before, so the level does not send a newcomer to the name screen.
        var store = new SaveStore(dataDir, CatalogueSizes.Default);
        store.saveUserName("Bench");
        store.saveData(store.Record);
        using var host = new HeadlessHost(dataDir, frameSeconds: 1f / 90f, seed: 3);
        var engine = host.Engine;
        engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 3 });
        JogoScene.Register(engine);
        host.Load(JogoScene.Name);
        var input = UiEventSystem.For(engine).Input;

        void Script(int frame)
        {
            int t = idle ? -1 : frame % 240;
            if (t == 0) input.PressControl(Controls.right);
            if (t == 120) input.ReleaseControl(Controls.right);
            if (t == 130) input.PressControl(Controls.left);
            if (t == 200) input.ReleaseControl(Controls.left);
            if (t is 20 or 60 or 150) input.PressControl(Controls.jump);
            if (t is 24 or 64 or 154) input.ReleaseControl(Controls.jump);
            if (t == 210) input.PressControl(Controls.attack);
            if (t == 214) input.ReleaseControl(Controls.attack);
        }

        int frames = seconds * 90;
        for (int f = 0; f < 90; f++)
        {
            Script(f);
            host.Step();
        }
        using var listener = new AllocListener();
        long total = 0;
        int allocating = 0;
        var worst = new List<(long Bytes, int Frame, string Scene)>();
        for (int f = 90; f < frames; f++)
        {
            Script(f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0)
                continue;
            total += bytes;
            allocating++;
            worst.Add((bytes, f, engine.Scenes.ActiveSceneName ?? ""));
        }
        Console.WriteLine($"{frames - 90} frames after the first second: {total} bytes allocated ({total / (double)(frames - 90):0.0} a frame), in {allocating} frames");
        foreach (var (bytes, frame, scene) in worst.OrderByDescending(w => w.Bytes).Take(5))
            Console.WriteLine($"  frame {frame}: {bytes} bytes ({scene})");
        Console.WriteLine("most common sizes:");
        foreach (var g in worst.GroupBy(w => w.Bytes).OrderByDescending(g => g.Count()).Take(6))
            Console.WriteLine($"  {g.Key} bytes in {g.Count()} frames (the first: frame {g.First().Frame})");
        Console.WriteLine("types the runtime sampled (one sample about every 100 KB allocated):");
        foreach (var (type, n) in listener.Types.OrderByDescending(kv => kv.Value).Take(10))
            Console.WriteLine($"  {type}: {n}");
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
