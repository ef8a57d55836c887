using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;
using Delvora.Platform.UI;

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

    static readonly Color Gold = Hex("#f8c83c");
    static readonly Color Bone = Hex("#b4b0c4");
    static readonly Color White = Hex("#f4f0e6");
    static readonly Color Outline = Hex("#140c1c");
    static readonly Color PanelColor = Hex("#140c1c").WithAlpha(0.78f);
    static readonly Color ButtonColor = Hex("#3e2460");
    static readonly Color Track = Hex("#2c1e34");
    static readonly Color Fill = Hex("#8446b0");
    static readonly Color Handle = Hex("#e07ce0");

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

        SoundObject.Create(engine);
        Cave(engine);

        Interface(engine);

        // The floor's surface is at -2.04 (cell row -4's top); the ledges at the sides at -1.36.
        ScreenKit.Figure(engine, null, "Hero", "Sprites/Hero/hero0", "Characters", new Vector3(-1.7f, -2.04f, 0));
        ScreenKit.Figure(engine, null, "Portal", "Sprites/Portals/StartPortal", "Objects", new Vector3(-5.5f, -1.36f, 0));
        ScreenKit.Figure(engine, null, "Pot", "Sprites/Breakables/Pot", "Objects", new Vector3(-0.5f, -2.04f, 0));
        ScreenKit.Figure(engine, null, "Chest", "Sprites/Breakables/Chest", "Objects", new Vector3(3.7f, -2.04f, 0));
        for (int i = 0; i < 3; i++)
            ScreenKit.Figure(engine, null, "Coin", "Sprites/Pickups/coin", "Objects", new Vector3(0.4f + 0.45f * i, -1.3f - 0.12f * (i % 2), 0));
        ScreenKit.Figure(engine, null, "Gem", "Sprites/Pickups/gem", "Objects", new Vector3(2.2f, -1.25f, 0));
    }

    /// <summary>The title, and a panel with the sound button and the music slider.</summary>
    static void Interface(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var controls = canvas.AddComponent<StartScreenSound>();

        var title = ScreenKit.Label(canvas.transform, "Title", "DELVORA", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(220, 20), 16, Gold, outline: false);
        title.outline = true;
        title.outlineColor = Outline;
        var tagline = ScreenKit.Label(canvas.transform, "Tagline", "a cave is waiting below", new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(220, 10), 8, Bone, outline: false);
        tagline.shadow = true;

        var panel = UiBuilder.Widget<Panel>(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(70, 8), new Vector2(116, 70));
        panel.color = PanelColor;

        var button = UiBuilder.Widget<Image>(panel.transform, "Sound button", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(100, 18));
        button.color = ButtonColor;
        controls.soundButton = button.gameObject.AddComponent<Button>();
        ScreenKit.Label(button.transform, "Label", "PLAY A SOUND", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 18), 8, White, outline: false);
        controls.countText = ScreenKit.Label(panel.transform, "Count", "", new Vector2(0.5f, 1f), new Vector2(0, -29), new Vector2(100, 10), 8, Bone, outline: false);

        controls.musicText = ScreenKit.Label(panel.transform, "Music", "", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(100, 10), 8, Bone, outline: false);
        var track = UiBuilder.Widget<Image>(panel.transform, "Music slider", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(96, 6));
        track.color = Track;
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UiBuilder.Widget<Image>(track.transform, "Fill", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        fill.color = Fill;
        fill.raycastTarget = false;
        var handle = UiBuilder.Widget<Image>(track.transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4));
        handle.color = Handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        controls.musicSlider = slider;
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
        quad.SetColors(CaveTop.WithAlpha(0.2f), CaveTop.WithAlpha(0.2f), CaveBottom.WithAlpha(0.8f), CaveBottom.WithAlpha(0.8f));

        var terrain = engine.CreateObject("Terrain", grid.transform).AddComponent<Tilemap>();
        terrain.sortingLayerName = "Terrain";
        terrain.color = RockTint;
        var flipped = Matrix4x4.CreateScale(1, -1, 1);
        var faceRight = Matrix4x4.CreateRotationZ(-MathF.PI / 2);
        var faceLeft = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        for (int x = -11; x <= 10; x++)
        {
            // A floor of three rows, lower under the walls; a ceiling whose edge steps up and down.
            int floorTop = x < -6 || x > 5 ? -3 : -4;
            for (int y = -7; y <= floorTop; y++)
                terrain.SetTile(new CellPos(x, y), y == floorTop ? grass : fill);
            // The roof rises over the middle, where the title hangs.
            int ceiling = x >= -4 && x <= 3 ? 5 : 4 + ((x * 7 + 3) % 5 == 0 ? -1 : 0) + (x < -6 || x > 5 ? -1 : 0);
            for (int y = ceiling; y <= 6; y++)
            {
                terrain.SetTile(new CellPos(x, y), y == ceiling ? top : fill);
                if (y == ceiling)
                    terrain.SetTransformMatrix(new CellPos(x, y), flipped);
            }
        }
        for (int y = -2; y <= 2; y++)
        {
            terrain.SetTile(new CellPos(-9, y), top);
            terrain.SetTransformMatrix(new CellPos(-9, y), faceRight);
            terrain.SetTile(new CellPos(-10, y), fill);
            terrain.SetTile(new CellPos(-11, y), fill);
            terrain.SetTile(new CellPos(8, y), top);
            terrain.SetTransformMatrix(new CellPos(8, y), faceLeft);
            terrain.SetTile(new CellPos(9, y), fill);
            terrain.SetTile(new CellPos(10, y), fill);
        }
    }

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}
