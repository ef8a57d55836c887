using BenchmarkDotNet.Running;

namespace Delvora.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "draw-paired": the drawing benchmark's two frames measured in turns (see DrawBench.RunPaired).
        if (args is ["draw-paired", ..])
        {
            DrawBench.RunPaired();
            return;
        }
        // "server-load [SECONDS]": the online service under 64 concurrent clients on loopback (see ServerLoad).
        if (args is ["server-load", ..])
        {
            ServerLoad.RunAsync(args).GetAwaiter().GetResult();
            return;
        }
        // "bare-window FRAMES": the bare program the start-up benchmark compares the game with.
        if (args is ["bare-window", string frames, ..])
        {
            StartupBench.RunBare(int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "startup-paired": start-up and memory of the game's process against the bare program.
        if (args is ["startup-paired", ..])
        {
            StartupBench.RunPaired(args);
            return;
        }
        // "soak [--minutes N]": memory of the desktop game in N minutes of scripted play, caves deep, beside the bare program.
        if (args is ["soak", ..])
        {
            SoakBench.Run(args);
            return;
        }
        // "level-draw": the level drawing benchmark's three cave sizes measured in turns.
        if (args is ["level-draw", ..])
        {
            LevelDrawBench.RunPaired();
            return;
        }
        // "level-alloc [SECONDS]": bytes allocated per frame in scripted headless play of the level.
        if (args is ["level-alloc", ..])
        {
            LevelAllocBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60, args.Contains("idle"));
            return;
        }
        // "level-load": the level scene's build to the end of its first frame, first and next levels, headless.
        // "level-trace FROM TO [SECONDS]": a hash of every body after every frame of the scripted play, a line a seed.
        if (args is ["level-trace", string from, string to, ..])
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            LevelTraceBench.Run(int.Parse(from, inv), int.Parse(to, inv), args.Length > 3 ? int.Parse(args[3], inv) : 20);
            return;
        }
        if (args is ["level-load", ..])
        {
            LevelLoadBench.RunPaired(args);
            return;
        }
        // "level-load-once cold|menu SECONDS": one first level in this process (started by "level-load").
        if (args is ["level-load-once", ..])
        {
            LevelLoadBench.RunOnce(args);
            return;
        }
        // In this process, on the assemblies already built: a generated project per benchmark cannot
        // restore the game's Release build, which is compiled ahead of time for this machine's runtime.
        if (!args.Contains("--inProcess"))
            args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
