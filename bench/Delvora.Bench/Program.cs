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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
