using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvora.Desktop;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Raylib_cs;
using Texture = Delvora.Platform.Drawing.Texture;

namespace Delvora.Bench;

/// <summary>
/// One drawn frame of 2,000 sprites cut from one texture, through the engine (its frame loop,
/// sprite renderers sorted by layer and order, the pixel-perfect target scaled to the window)
/// against a bare Raylib loop that draws the same sprites the same way. Needs a display: run it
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

    sealed class FrameRenderer(RaylibRenderer renderer) : IRenderer
    {
        public void Render(Engine e)
        {
            Raylib.BeginDrawing();
            renderer.Draw(e, Width, Height, null);
            Raylib.EndDrawing();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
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
        engine.EndBuild();

        textures = new TextureCache();
        renderer = new RaylibRenderer(textures);
        engine.Renderer = new FrameRenderer(renderer);
        for (int i = 0; i < 10; i++)
            engine.Frame(1f / 90f);

        bareTexture = textures.Get(atlas);
        bareTarget = Raylib.LoadRenderTexture(TargetWidth, TargetHeight);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(bareTarget);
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
        Raylib.EndDrawing();
    }

    /// <summary>A whole engine frame: callbacks, collecting and sorting the renderers, drawing them.</summary>
    [Benchmark]
    public void Engine() => engine.Frame(1f / 90f);
}
