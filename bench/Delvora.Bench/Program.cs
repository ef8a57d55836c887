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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
