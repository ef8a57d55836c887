using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvora.Desktop;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Raylib_cs;
using Texture = Delvora.Platform.Drawing.Texture;

namespace Delvora.Bench;

/// <summary>
/// One drawn frame of 2,000 sprites cut from one texture, over a tile map that fills the view
/// (and runs on far beyond it) and under an interface of four text labels, through the engine
/// (its frame loop, sprite renderers sorted by layer and order, the tile pass, the interface
/// pass, the pixel-perfect target scaled to the window) against a bare Raylib loop that draws
/// the same sprites and the tiles in view the same way and the labels with Raylib's own text. Needs a display: run it
/// under <c>xvfb-run</c> on a machine without one.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    const int Width = 1280, Height = 720, TargetWidth = 320, TargetHeight = 180;
    const float PixelsPerUnit = 25f;

    [Params(2000)]
    public int Sprites;

    Engine engine = null!;
    string dataDir = null!;
    TextureCache textures = null!;
    RaylibRenderer renderer = null!;
    Texture atlas = null!;
    Texture2D bareTexture;
    RenderTexture2D bareTarget;
    Rectangle[] sources = null!;
    Vector2[] positions = null!;

    /// <summary>Cells of the tile map in view (the map is four times as wide, the rest out of sight).</summary>
    const int TilesWide = 21, TilesHigh = 12;

    static readonly string[] Labels = ["coins 1234", "gems 56", "level 7 - the mossy hollow", "press J to attack"];

    sealed class FrameRenderer(RaylibRenderer renderer, UiPass ui) : IRenderer
    {
        readonly Action<Engine> drawUi = ui.Draw;

        public void Render(Engine e)
        {
            Raylib.BeginDrawing();
            renderer.Draw(e, Width, Height, drawUi);
            Raylib.EndDrawing();
        }
    }

    UiPass ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        Delvora.Game.SortingLayerTable.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Delvora draw benchmark");
        Raylib.SetTargetFPS(0);

        // Four 16 x 16 frames side by side, each a different colour, with a transparent corner.
        var rgba = new byte[64 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                bool corner = x % 16 < 3 && y < 3;
                rgba[i] = (byte)(60 * (x / 16) + 40);
                rgba[i + 1] = (byte)(200 - 40 * (x / 16));
                rgba[i + 2] = (byte)(y * 12);
                rgba[i + 3] = corner ? (byte)0 : (byte)255;
            }
        atlas = new Texture(64, 16, rgba, "bench");
        var frames = Enumerable.Range(0, 4)
            .Select(f => new Sprite(atlas, new PixelRect(f * 16, 0, 16, 16), new Vector2(8, 8), PaletteGrid.DefaultPixelsPerUnit))
            .ToArray();

        dataDir = Path.Combine(Path.GetTempPath(), "delvora-drawbench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(dataDir);
        var random = new Random(7);
        sources = new Rectangle[Sprites];
        positions = new Vector2[Sprites];
        engine.BeginBuild();
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<PixelPerfectCamera>();
        string[] layers = ["Background", "Objects", "Characters"];
        for (int i = 0; i < Sprites; i++)
        {
            var go = engine.CreateObject("s" + i);
            var p = new Vector2(random.NextSingle() * 12f - 6f, random.NextSingle() * 6.8f - 3.4f);
            go.transform.position = new Vector3(p, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            var sprite = frames[i % frames.Length];
            sr.sprite = sprite;
            sr.sortingLayerName = layers[i % layers.Length];
            sr.sortingOrder = random.Next(-5, 5);
            sources[i] = new Rectangle(sprite.rect.x, sprite.rect.y, 16, 16);
            positions[i] = p;
        }
        var grid = engine.CreateObject("Tiles");
        grid.transform.position = new Vector3(-TargetWidth / 2f / PixelsPerUnit, -TargetHeight / 2f / PixelsPerUnit, 0);
        var map = grid.AddComponent<Delvora.Platform.TileMaps.Tilemap>();
        map.sortingLayerName = "Background";
        map.sortingOrder = -100;
        map.cellSize = new Vector3(16f / PaletteGrid.DefaultPixelsPerUnit, 16f / PaletteGrid.DefaultPixelsPerUnit, 0);
        var tileKinds = frames.Select(f => new Delvora.Platform.TileMaps.Tile { sprite = f }).ToArray();
        for (int y = 0; y < TilesHigh; y++)
            for (int x = -TilesWide; x < TilesWide * 3; x++)
                map.SetTile(new Delvora.Platform.TileMaps.CellPos(x, y, 0), tileKinds[(x + y + 64) % tileKinds.Length]);
        var canvas = Delvora.Game.Menus.MenuSkin.Canvas(engine, "Canvas");
        for (int i = 0; i < Labels.Length; i++)
            Delvora.Game.Menus.MenuSkin.Label(canvas.transform, "label" + i, Labels[i], Delvora.Game.Menus.MenuSkin.TopLeft,
                new Vector2(80, -10 - 12 * i), new Vector2(150, 10), 8, Delvora.Game.Menus.MenuSkin.Gold);
        engine.EndBuild();

        textures = new TextureCache();
        renderer = new RaylibRenderer(textures);
        ui = new UiPass(engine.Assets, textures);
        engine.Renderer = new FrameRenderer(renderer, ui);
        for (int i = 0; i < 10; i++)
            engine.Frame(1f / 90f);

        bareTexture = textures.Get(atlas);
        bareTarget = Raylib.LoadRenderTexture(TargetWidth, TargetHeight);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(bareTarget);
        ui.Dispose();
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The same sprites, target and scaling with nothing of the engine: the floor our frame is held to.</summary>
    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(bareTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        float k = PixelsPerUnit / PaletteGrid.DefaultPixelsPerUnit;
        float cell = 16 * k;
        for (int y = 0; y < TilesHigh; y++)
            for (int x = 0; x < TilesWide; x++)
                Raylib.DrawTexturePro(bareTexture, sources[(x + y) % 4], new Rectangle(x * cell, TargetHeight - (y + 1) * cell, cell, cell),
                    Vector2.Zero, 0, Raylib_cs.Color.White);
        var origin = new Vector2(8 * k, 8 * k);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float x = (p.X * PixelsPerUnit) + TargetWidth / 2f, y = TargetHeight / 2f - p.Y * PixelsPerUnit;
            var dest = new Rectangle(MathF.Round(x - origin.X) + origin.X, MathF.Round(y - origin.Y) + origin.Y, 16 * k, 16 * k);
            Raylib.DrawTexturePro(bareTexture, sources[i], dest, origin, 0, Raylib_cs.Color.White);
        }
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(bareTarget.Texture, new Rectangle(0, 0, TargetWidth, -TargetHeight), new Rectangle(0, 0, Width, Height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        for (int i = 0; i < Labels.Length; i++)
            Raylib.DrawText(Labels[i], 20, 40 + 48 * i, 32, Raylib_cs.Color.Gold);
        Raylib.EndDrawing();
    }

    /// <summary>A whole engine frame: callbacks, collecting and sorting the renderers, drawing them.</summary>
    [Benchmark]
    public void Engine() => engine.Frame(1f / 90f);

    /// <summary>
    /// The same two frames measured in turns in one process (<c>draw-paired</c>): rounds of bare
    /// and engine frames alternate, so a machine whose load changes during the run weighs on both
    /// alike. Prints the median of the rounds' ratios and the engine frame's allocations.
    /// </summary>
    public static void RunPaired(int rounds = 40, int framesPerRound = 60)
    {
        var bench = new DrawBench { Sprites = 2000 };
        bench.Setup();
        try
        {
            var ratios = new List<double>();
            var bare = new List<double>();
            var ours = new List<double>();
            long allocated = 0;
            // Warm-up: let the JIT settle both loops before anything counts.
            for (int f = 0; f < 300; f++)
            {
                bench.Engine();
                bench.BareRaylib();
            }
            for (int r = 0; r < rounds; r++)
            {
                double b = 0, e = 0;
                for (int half = 0; half < 2; half++)
                {
                    bool engineTurn = (half == 0) == (r % 2 == 0);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    for (int f = 0; f < framesPerRound; f++)
                    {
                        if (engineTurn)
                            bench.Engine();
                        else
                            bench.BareRaylib();
                    }
                    double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / framesPerRound;
                    if (engineTurn)
                    {
                        e = ms;
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                    else
                        b = ms;
                }
                bare.Add(b);
                ours.Add(e);
                ratios.Add(e / b);
            }
            Console.WriteLine($"{rounds} rounds of {framesPerRound} frames each, {bench.Sprites} sprites");
            Console.WriteLine($"bare Raylib frame: median {Median(bare):0.000} ms");
            Console.WriteLine($"engine frame:      median {Median(ours):0.000} ms");
            Console.WriteLine($"engine / bare:     median {Median(ratios):0.000} (lowest {ratios.Min():0.000}, highest {ratios.Max():0.000})");
            Console.WriteLine($"engine frame allocations: {allocated / (double)(rounds * framesPerRound):0.0} bytes per frame");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
