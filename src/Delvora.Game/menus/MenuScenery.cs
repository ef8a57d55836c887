using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.Menus;

/// <summary>
/// What every menu scene stands on: the save store, the sound object, the camera, and a cave
/// chamber drawn from the terrain art behind the interface — a back wall, a grassy floor with a
/// ledge on the left (where the main menu's hero stands), a rough ceiling, torches, crystals and
/// mushrooms.
/// </summary>
public static class MenuScenery
{
    public const float CellSize = 0.68f;

    /// <summary>The floor's surface on the ledge, where figures stand (the top of cell row −3).</summary>
    public static readonly float LedgeTop = -2 * CellSize;
    public static readonly float FloorTop = -3 * CellSize;

    // The chamber's cells: wide and tall enough for the widest (32:9) and the tallest (4:3)
    // window, whose view grows with the window's shape at the same pixel size.
    const int MinX = -24, MaxX = 23, MinY = -10, MaxY = 9;

    static readonly Color CaveTop = MenuSkin.Hex("#2c1e34");
    static readonly Color CaveBottom = MenuSkin.Hex("#140c1c");
    static readonly Color RockTint = new(0.78f, 0.72f, 0.92f);
    static readonly Color BackTint = new(0.42f, 0.36f, 0.55f);

    /// <summary>The save store of the scene (on the object tagged "SaveFile").</summary>
    public static SaveFile SaveStore(Engine engine)
    {
        var holder = engine.CreateObject("SaveFile");
        holder.tag = Tags.SaveFile;
        return holder.AddComponent<SaveFile>();
    }

    /// <summary>Builds the camera, the sound object and the chamber.</summary>
    public static Camera Build(Engine engine, bool floor = true)
    {
        MenuSkin.Prepare(engine);
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = CaveBottom;
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        ppc.refResolutionX = 320;
        ppc.refResolutionY = 180;
        ppc.assetsPPU = 25;

        SoundObject.Create(engine);
        Chamber(engine, floor);
        // Every menu screen after the start-up one can tell the player about a file set aside.
        if (engine.Scenes.ActiveSceneName != SceneNames.Startup)
            FileNoticeCard.Build(engine);
        return camera;
    }

    static void Chamber(Engine engine, bool floor)
    {
        var dirt = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/dirt");
        var back = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/back");
        var grass = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/grass");
        var grid = engine.CreateObject("Grid");
        grid.AddComponent<Grid>().cellSize = new Vector3(CellSize, CellSize, 0);

        if (back != null)
        {
            var wall = engine.CreateObject("Back wall", grid.transform).AddComponent<Tilemap>();
            wall.sortingLayerName = "Background";
            wall.color = BackTint;
            var rocks = new[] { "rock0", "rock1", "rock2", "rock3" }.Select(f => Tile(back, f, solid: false)).ToArray();
            for (int x = MinX; x <= MaxX; x++)
                for (int y = MinY; y <= MaxY; y++)
                    wall.SetTile(new CellPos(x, y), rocks[Hash(x, y) % rocks.Length]);
        }

        var shade = engine.CreateObject("Back shade");
        var quad = shade.AddComponent<GradientQuad>();
        quad.size = new Vector2((MaxX - MinX + 1) * CellSize, 8f);
        quad.sortingOrder = 10;
        quad.SetColors(CaveTop.WithAlpha(0.15f), CaveTop.WithAlpha(0.15f), CaveBottom.WithAlpha(0.75f), CaveBottom.WithAlpha(0.75f));

        if (dirt == null)
            return;
        var terrain = engine.CreateObject("Terrain", grid.transform).AddComponent<Tilemap>();
        terrain.sortingLayerName = "Terrain";
        terrain.color = RockTint;
        var solid = new HashSet<CellPos>();
        for (int x = MinX; x <= MaxX; x++)
        {
            int top = !floor ? -5 : x <= -2 ? -3 : -4;
            for (int y = MinY; y <= top; y++)
                solid.Add(new CellPos(x, y));
            int ceiling = 5 + (Hash(x, 3) % 3 == 0 ? -1 : 0) + (x < -8 || x > 7 ? -1 : 0);
            for (int y = ceiling; y <= MaxY; y++)
                solid.Add(new CellPos(x, y));
        }
        foreach (var c in solid)
        {
            bool above = !solid.Contains(new CellPos(c.x, c.y + 1)), below = !solid.Contains(new CellPos(c.x, c.y - 1));
            bool left = !solid.Contains(new CellPos(c.x - 1, c.y)), right = !solid.Contains(new CellPos(c.x + 1, c.y));
            // The edges of the drawn area are not open: the chamber goes on beyond the view.
            if (c.x == MinX)
                left = false;
            if (c.x == MaxX)
                right = false;
            if (c.y == MinY)
                below = false;
            if (c.y == MaxY)
                above = false;
            var tile = LevelGen.DirtTiles.For(below, left, right, above);
            terrain.SetTile(c, Tile(dirt, tile.ToString(), solid: true));
        }
        SolidRockBeyond(engine, grid.transform, dirt);
        if (grass != null)
        {
            // Grass lies on exposed ground, over the rock's own top tile, with ends where the ground stops.
            var tufts = engine.CreateObject("Grass", grid.transform).AddComponent<Tilemap>();
            tufts.sortingLayerName = "Terrain";
            tufts.sortingOrder = 1;
            tufts.color = RockTint;
            foreach (var c in solid)
            {
                if (c.y >= 0 || solid.Contains(new CellPos(c.x, c.y + 1)))
                    continue;
                bool leftEnd = c.x > MinX && (!solid.Contains(new CellPos(c.x - 1, c.y)) || solid.Contains(new CellPos(c.x - 1, c.y + 1)));
                bool rightEnd = c.x < MaxX && (!solid.Contains(new CellPos(c.x + 1, c.y)) || solid.Contains(new CellPos(c.x + 1, c.y + 1)));
                string frame = leftEnd && rightEnd ? "grassIso" : rightEnd ? "grassRight" : leftEnd ? "grassLeft" : "grassMid";
                tufts.SetTile(c, Tile(grass, frame, solid: false));
            }
        }

        Decoration(engine, "Torch", "torch", new Vector3(-6.1f, 0.9f, 0));
        Decoration(engine, "Torch", "torch", new Vector3(5.4f, 0.6f, 0));
        Decoration(engine, "Crystal", "crystal", new Vector3(0.3f, floor ? FloorTop + 0.34f : -3.06f, 0));
        Decoration(engine, "Mushroom", "mushroomTall", new Vector3(-5.1f, floor ? LedgeTop + 0.34f : -3.06f, 0));
        Decoration(engine, "Hanging crystal", "crystalHang", new Vector3(-1.7f, 2.72f, 0));
        Decoration(engine, "Roots", "rootHang", new Vector3(2.04f, 3.06f, 0));
    }

    /// <summary>Rows of rock the chamber's own tiles do not reach, above and below it.</summary>
    public const int RockBeyondRows = 40;

    // A tall window (a phone-shaped one) shows more world above and below the chamber than its
    // tiles cover: the rock goes on there, as two tiled areas of the whole rock tile, not thousands of cells.
    static void SolidRockBeyond(Engine engine, Transform grid, SpriteAtlas dirt)
    {
        var fill = dirt.Frame(LevelGen.DirtTiles.For(false, false, false, false).ToString());
        if (fill == null)
            return;
        float width = (MaxX - MinX + 1) * CellSize, height = RockBeyondRows * CellSize;
        float centreX = (MinX + MaxX + 1) / 2f * CellSize;
        foreach (var (name, bottom) in new[] { ("Rock above", (MaxY + 1) * CellSize), ("Rock below", MinY * CellSize - height) })
        {
            var go = engine.CreateObject(name, grid);
            go.transform.position = new Vector3(centreX, bottom + height / 2, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = fill;
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = new Vector2(width, height);
            sr.color = RockTint;
            sr.sortingLayerName = "Terrain";
        }
    }

    static Tile Tile(SpriteAtlas atlas, string frame, bool solid) =>
        new() { name = frame, sprite = atlas.Frame(frame) ?? atlas.First, solid = solid };

    static void Decoration(Engine engine, string name, string frame, Vector3 at)
    {
        var sprite = engine.Assets.Load<Sprite>("Sprites/Terrain/deco:" + frame);
        if (sprite == null)
            return;
        var go = engine.CreateObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = "Background";
        sr.sortingOrder = 30;
        var atlas = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/deco");
        var frames = atlas?.Animation(frame);
        var anim = atlas?.Sheet.Animation(frame);
        if (frames is { Count: > 1 } && anim != null)
            go.AddComponent(new FrameCycler(frames, anim.Fps));
        if (LevelGen.Glows.ForDecoration(frame) is { } glow)
            LevelGen.Glows.Add(go, glow.kind, glow.offset);
    }

    // A fixed scatter, so the same wall stones come back in every menu.
    static int Hash(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) % 9973);
}
