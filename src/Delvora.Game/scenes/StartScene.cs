using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Start": the first screen until the menus exist. A dark cave strip with the hero, a few
/// pickups, a title, a button that plays a sound and a slider for the music level.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public const string RockSprite = "Sprites/Start/rock";

    /// <summary>Cell size of every cave in the game.</summary>
    public const float CellSize = 0.68f;

    static readonly Color CaveTop = Hex("#2c1e34");
    static readonly Color CaveBottom = Hex("#140c1c");

    // The rock's theme tint: a cold violet grey, as a deep cave would give the stone ramp.
    static readonly Color RockTint = new(0.80f, 0.74f, 0.92f);
    static readonly Color BackTint = new(0.55f, 0.48f, 0.66f);

    static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = CaveBottom;
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        ppc.refResolutionX = 320;
        ppc.refResolutionY = 180;
        ppc.assetsPPU = 25;

        Cave(engine);

        Figure(engine, "Hero", "Sprites/Hero/hero0", "idle", new Vector3(-1.7f, -2.04f, 0), 1f, "Characters");
        Figure(engine, "Coin", "Sprites/Pickups/coin", "idle", new Vector3(0.6f, -1.2f, 0), 1f, "Objects");
        Figure(engine, "Gem", "Sprites/Pickups/gem", "idle", new Vector3(1.3f, -1.2f, 0), 1f, "Objects");
    }

    /// <summary>
    /// The cave: back wall tiles behind everything, then a grassy floor, a ceiling and two walls
    /// built from one rock sheet; ceiling and walls are the top tile turned by per-cell matrices
    /// so their lit edge faces the open cave.
    /// </summary>
    static void Cave(Engine engine)
    {
        var rock = engine.Assets.Load<SpriteAtlas>(RockSprite);
        if (rock == null)
            return;
        Tile Tile(string frame, bool solid) => new() { name = frame, sprite = rock.Frame(frame) ?? rock.First, solid = solid };
        var grass = Tile("grass", true);
        var top = Tile("top", true);
        var fill = Tile("fill", true);
        var back = Tile("back", false);

        var grid = engine.CreateObject("Grid");
        grid.AddComponent<Grid>().cellSize = new Vector3(CellSize, CellSize, 0);

        var behind = engine.CreateObject("Background", grid.transform).AddComponent<Tilemap>();
        behind.sortingLayerName = "Background";
        behind.color = BackTint;
        for (int x = -11; x <= 10; x++)
            for (int y = -7; y <= 6; y++)
                behind.SetTile(new CellPos(x, y), back);

        var shade = engine.CreateObject("Back shade");
        var quad = shade.AddComponent<GradientQuad>();
        quad.size = new Vector2(14f, 7.4f);
        quad.sortingOrder = 10;
        quad.SetColors(CaveTop.WithAlpha(0.35f), CaveTop.WithAlpha(0.35f), CaveBottom.WithAlpha(0.9f), CaveBottom.WithAlpha(0.9f));

        var terrain = engine.CreateObject("Terrain", grid.transform).AddComponent<Tilemap>();
        terrain.sortingLayerName = "Terrain";
        terrain.color = RockTint;
        var flipped = Matrix4x4.CreateScale(1, -1, 1);
        var faceRight = Matrix4x4.CreateRotationZ(-MathF.PI / 2);
        var faceLeft = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        for (int x = -11; x <= 10; x++)
        {
            // A floor of three rows, lower under the walls; a ceiling whose edge steps up and down.
            int floorTop = x < -7 || x > 6 ? -3 : -4;
            for (int y = -7; y <= floorTop; y++)
                terrain.SetTile(new CellPos(x, y), y == floorTop ? grass : fill);
            int ceiling = 4 + ((x * 7 + 3) % 5 == 0 ? -1 : 0) + (x < -7 || x > 6 ? -1 : 0);
            for (int y = ceiling; y <= 6; y++)
            {
                terrain.SetTile(new CellPos(x, y), y == ceiling ? top : fill);
                if (y == ceiling)
                    terrain.SetTransformMatrix(new CellPos(x, y), flipped);
            }
        }
        for (int y = -2; y <= 3; y++)
        {
            terrain.SetTile(new CellPos(-10, y), top);
            terrain.SetTransformMatrix(new CellPos(-10, y), faceRight);
            terrain.SetTile(new CellPos(-11, y), fill);
            terrain.SetTile(new CellPos(9, y), top);
            terrain.SetTransformMatrix(new CellPos(9, y), faceLeft);
            terrain.SetTile(new CellPos(10, y), fill);
        }
    }

    static GameObject Figure(Engine engine, string name, string path, string state, Vector3 at, float scale, string layer)
    {
        var go = engine.CreateObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = layer;
        var atlas = engine.Assets.Load<SpriteAtlas>(path);
        if (atlas != null)
        {
            sr.sprite = atlas.First;
            var frames = atlas.Animation(state);
            var anim = atlas.Sheet.Animation(state);
            if (frames.Count > 1 && anim != null)
                go.AddComponent(new FrameCycler(frames, anim.Fps));
        }
        return go;
    }

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}
