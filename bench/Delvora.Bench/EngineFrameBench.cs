using BenchmarkDotNet.Attributes;
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Bench;

/// <summary>The engine's own cost per frame: 1,000 objects, each with a frame and a fixed-step callback.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    sealed class Spinner : Component
    {
        public float Angle;
        public int Steps;
        protected override void Update() => Angle += Time.deltaTime;
        protected override void FixedUpdate() => Steps++;
    }

    HeadlessHost host = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        // One fixed step per frame: the frame is exactly one step long.
        host = new HeadlessHost(frameSeconds: 0.02f);
        host.Engine.BeginBuild();
        for (int i = 0; i < Objects; i++)
            host.Engine.CreateObject("spinner" + i).AddComponent<Spinner>();
        host.Engine.EndBuild();
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
