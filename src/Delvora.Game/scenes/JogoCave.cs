using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.Scenes;

/// <summary>
/// Builds the level's cave in the level scene, in the order the theme selector and the layout
/// generator take: when created it seeds the shared generator with the saved current level;
/// before its first update it picks the theme, walks, fills and draws the cave into the tile
/// maps, lets the object placer decide, hands the start and end blocks to the level manager and
/// calls its <see cref="SpawnManager.MyStart"/>, then shows the cave's notice and starts the
/// cave's music. The camera's barriers follow the drawn cave.
/// </summary>
public sealed class JogoCave : Component
{
    public SaveFile sf = null!;
    public SpawnManager spawn = null!;
    public MessageManager? msg;
    public CameraFollow? camFollow;
    public Tilemap terrain = null!;
    public Tilemap? decoration, crust, grass;
    public Tilemap[] backgrounds = [];
    public int blockNumX = 8;

    /// <summary>The cave as built (null before the first update).</summary>
    public CaveBuilder.Cave? cave { get; private set; }

    readonly Dictionary<string, Tile> solidTiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, Tile> openTiles = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Random.InitState(sf.getSavedCurrentLevel());
    }

    protected override void Start()
    {
        int level = sf.getSavedCurrentLevel();
        int counter = sf.getSavedRecordCounter();
        var prefs = Engine.Preferences;
        int firstLinha = prefs.GetInt(CaveLayout.FirstLinhaKey, 0);
        int firstColuna = prefs.GetInt(CaveLayout.FirstColunaKey, 0);
        var builder = Builder(Engine);
        var built = builder.Build(Random, level, counter, firstLinha, firstColuna, blockNumX, sf.getSavedWeapon());
        cave = built;
        var layout = built.layout;

        Paint(terrain, built.terrain, solid: true);
        terrain.color = built.theme.theme.terrainColor;
        if (decoration != null)
            Paint(decoration, built.decoration, solid: false);
        PaintBackground(built);
        if (crust != null)
            Paint(crust, built.crust, solid: false);
        if (grass != null)
        {
            Paint(grass, built.grass, solid: false);
            grass.color = built.theme.theme.groundTilesColor;
        }
        // The walk's end block is where the next cave's walk begins.
        prefs.SetInt(CaveLayout.FirstLinhaKey, layout.lastLinha);
        prefs.SetInt(CaveLayout.FirstColunaKey, layout.lastColuna);
        prefs.Save();

        spawn.linha = layout.firstLinha;
        spawn.coluna = layout.firstColuna;
        spawn.endlinha = layout.lastLinha;
        spawn.endcoluna = layout.lastColuna;
        spawn.blockNumX = layout.blockNumX;
        spawn.blockNumY = layout.blockNumY;
        FitCamera();
        spawn.MyStart();
        msg?.Notify(ThemeSelection.Notice(counter, built.theme.path));
        PlayMusic(built.theme);
    }

    /// <summary>One builder per engine: block templates and themes are read once per run of the game.</summary>
    static CaveBuilder Builder(Engine engine)
    {
        var b = engine.GetService<CaveBuilder>();
        if (b == null)
        {
            b = new CaveBuilder(engine.Assets);
            engine.SetService(b);
        }
        return b;
    }

    void Paint(Tilemap map, TileLayer layer, bool solid)
    {
        foreach (var (cell, path) in layer.Tiles)
        {
            var pos = new CellPos(cell.x, cell.y);
            map.SetTile(pos, TileFor(path, solid));
            if (layer.Rotations.TryGetValue(cell, out var q) && q != Quaternion.Identity)
                map.SetTransformMatrix(pos, Matrix4x4.CreateFromQuaternion(q));
        }
    }

    /// <summary>
    /// The theme's background map, tinted and shown: behind every open cell of the drawn cave and
    /// behind the solid cells beside them (their outlines have see-through corners). Cells deep in
    /// the rock and outside the cave, where the camera never looks, get none.
    /// </summary>
    void PaintBackground(CaveBuilder.Cave built)
    {
        int map = built.theme.theme.background;
        if (map < 0 || map >= backgrounds.Length)
        {
            Log.Warn($"theme \"{built.theme.path}\" asks for background {map} of {backgrounds.Length}");
            return;
        }
        var back = backgrounds[map];
        var b = terrain.cellBounds;
        for (int y = b.yMin; y < b.yMax; y++)
            for (int x = b.xMin; x < b.xMax; x++)
                if (!Buried(x, y))
                    back.SetTile(new CellPos(x, y), TileFor(BackgroundTiles.TileAt(map, x, y), solid: false));
        back.color = built.theme.theme.backgroundColor;
        back.gameObject.SetActive(true);
    }

    bool Buried(int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (!terrain.HasTile(new CellPos(x + dx, y + dy)))
                    return false;
        return true;
    }

    Tile TileFor(string path, bool solid)
    {
        var cache = solid ? solidTiles : openTiles;
        if (!cache.TryGetValue(path, out var tile))
        {
            tile = new Tile { name = path, sprite = Engine.Assets.Load<Sprite>(path), solid = solid };
            cache[path] = tile;
        }
        return tile;
    }

    /// <summary>The camera's edge barriers: the drawn cave's outer cells.</summary>
    void FitCamera()
    {
        if (camFollow == null || terrain.tileCount == 0)
            return;
        var b = terrain.cellBounds;
        var min = terrain.CellToWorld(new CellPos(b.xMin, b.yMin));
        var max = terrain.CellToWorld(new CellPos(b.xMax, b.yMax));
        camFollow.horizontalBarriers = new Vector2(min.X, max.X);
        camFollow.verticalBarriers = new Vector2(min.Y, max.Y);
    }

    void PlayMusic(ThemeSelection theme)
    {
        var source = MusicSource.Find(Engine);
        if (source == null)
            return;
        if (theme.musicIndex >= 0 && theme.musicIndex < theme.theme.MusicPaths.Length)
            source.clip = MusicSource.Load(Engine, theme.theme.MusicPaths[theme.musicIndex].thisName);
        source.volume = MusicSource.LevelVolume;
        source.Play();
    }
}
