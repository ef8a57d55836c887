using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvora.Desktop;
using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>
/// One drawn frame of a generated cave of the level scene's build (its tile maps, backgrounds,
/// pooled enemies and breakables, theme "Mossy_Hollow", seed 11) at three sizes, the camera at
/// the same place near the cave's top-left corner at the game's zoom, so each frame shows the
/// same area: what a frame costs should not grow with the parts of the cave out of sight.
/// Needs a display (run it under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class LevelDrawBench
{
    const int Width = 1280, Height = 720;

    [Params("8x3", "16x10", "64x3")]
    public string Size = "8x3";

    HeadlessHost host = null!;
    string dataDir = "";
    TextureCache textures = null!;
    RaylibRenderer renderer = null!;

    /// <summary>Tiles in the cave's maps (all layers).</summary>
    public int Tiles { get; private set; }

    [GlobalSetup]
    public void Setup() => Setup(openWindow: true);

    public void Setup(bool openWindow)
    {
        BenchLog.WarningsOnly();
        Delvora.Game.SortingLayerTable.Install();
        if (openWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "Delvora level draw benchmark");
            Raylib.SetTargetFPS(0);
        }
        var parts = Size.Split('x');
        int cols = int.Parse(parts[0]), rows = int.Parse(parts[1]);
        var assets = Assets.Default();
        host = CaveHost.Start("delvora-leveldraw-", assets, out dataDir);
        var e = host.Engine;
        e.BeginBuild();
        var cam = e.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 3.6f;
        cam.AddComponent<PixelPerfectCamera>();
        var save = e.CreateObject("SaveFile");
        save.tag = Tags.SaveFile;
        var sf = save.AddComponent<SaveFile>();
        var rig = CaveRig.Build(e, cols);
        rig.blockPlacer.blockNumY = rows;
        rig.Wire(sf, null, null, null);
        sf.Store.saveUserName("Bench"); // a player who has played before: no name screen
        rig.terrainManager.mapName = "Mossy_Hollow";
        rig.terrainManager.mapLevel = 0;
        e.EndBuild();
        host.Step();
        e.Preferences.SetInt(PrefKeys.FirstLinha, 0);
        e.Preferences.SetInt(PrefKeys.FirstColuna, 0);
        sf.Store.saveCurrentLevelData(11);
        rig.blockPlacer.myStart();
        host.Step();

        var b = rig.terrain.cellBounds;
        var corner = rig.terrain.CellToWorld(new Delvora.Platform.TileMaps.CellPos(b.xMin, b.yMax, 0));
        cam.transform.position = new Vector3(corner.X + 9f, corner.Y - 6f, -10f);
        Tiles = rig.terrain.tileCount + rig.decoration.tileCount + rig.crust.tileCount + rig.topGrass.tileCount
            + rig.backgrounds.Sum(m => m.tileCount);
        if (openWindow)
        {
            textures = new TextureCache();
            renderer = new RaylibRenderer(textures);
            for (int i = 0; i < 30; i++)
                Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        textures?.Dispose();
        host.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>The world pass and the target's blit of one frame, presented.</summary>
    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(host.Engine, Width, Height, null);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// <c>level-draw</c>: the three sizes in turns in one window (20 rounds of 60 frames each),
    /// median time of a frame and of its drawing alone (up to presenting), and bytes allocated per frame.
    /// </summary>
    public static void RunPaired(int rounds = 20, int frames = 60)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Delvora level draw benchmark");
        Raylib.SetTargetFPS(0);
        string[] sizes = ["8x3", "16x10", "64x3"];
        var benches = sizes.Select(s =>
        {
            var b = new LevelDrawBench { Size = s };
            b.Setup(openWindow: false);
            b.textures = new TextureCache();
            b.renderer = new RaylibRenderer(b.textures);
            for (int i = 0; i < 60; i++)
                b.Frame();
            return b;
        }).ToArray();
        var frameMs = sizes.Select(_ => new List<double>()).ToArray();
        var drawMs = sizes.Select(_ => new List<double>()).ToArray();
        var allocated = new long[sizes.Length];
        Console.WriteLine($"load average at start: {StartupBench.LoadAverage()}");
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < sizes.Length; k++)
            {
                int s = (k + r) % sizes.Length;
                var b = benches[s];
                long before = GC.GetAllocatedBytesForCurrentThread();
                double draw = 0;
                long start = Stopwatch.GetTimestamp();
                for (int f = 0; f < frames; f++)
                {
                    long d = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    b.renderer.Draw(b.host.Engine, Width, Height, null);
                    draw += Stopwatch.GetElapsedTime(d).TotalMilliseconds;
                    Raylib.EndDrawing();
                }
                frameMs[s].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
                drawMs[s].Add(draw / frames);
                allocated[s] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        double baseDraw = StartupBench.Median(drawMs[0]);
        for (int s = 0; s < sizes.Length; s++)
        {
            double d = StartupBench.Median(drawMs[s]);
            Console.WriteLine($"{sizes[s],-6} {benches[s].Tiles,7} tiles, {benches[s].renderer.LastDrawCount,5} drawables: frame {StartupBench.Median(frameMs[s]):0.000} ms, drawing before presenting {d:0.000} ms ({d / baseDraw:0.00} x the 8x3 cave), "
                + $"{allocated[s] / (double)(rounds * frames):0} B allocated a frame");
        }
        Console.WriteLine($"load average at end: {StartupBench.LoadAverage()}");
        foreach (var b in benches)
        {
            b.renderer.Dispose();
            b.textures.Dispose();
            b.host.Dispose();
            try { Directory.Delete(b.dataDir, true); } catch (IOException) { }
        }
        Raylib.CloseWindow();
    }
}
