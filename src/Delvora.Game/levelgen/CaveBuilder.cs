using Delvora.Game.Level;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Builds a whole cave from a seed without a scene, in the order a level does it: the theme selector
/// seeds the generator and picks the theme, the layout reseeds and lays out, fills and draws the cave,
/// the object placer fills it. Tools, tests and benchmarks use it; the level scene runs the same parts
/// through its components. Templates and themes are loaded once per builder.
/// </summary>
public sealed class CaveBuilder
{
    public const string BreakConstraintsName = "Breakables";
    public const string KeyConstraintsName = "ExtraKeys";

    /// <summary>The top-grass tile sets of the level scene, chosen by a theme's <c>groundTiles</c>.</summary>
    public static readonly string[][] TopTiles =
    [
        ["Sprites/Terrain/grass:grassLeft", "Sprites/Terrain/grass:grassRight", "Sprites/Terrain/grass:grassMid", "Sprites/Terrain/grass:grassIso"],
        ["Sprites/Terrain/moss:mossLeft", "Sprites/Terrain/moss:mossRight", "Sprites/Terrain/moss:mossMid", "Sprites/Terrain/moss:mossIso"],
        ["Sprites/Terrain/frost:frostLeft", "Sprites/Terrain/frost:frostRight", "Sprites/Terrain/frost:frostMid", "Sprites/Terrain/frost:frostIso"],
        ["Sprites/Terrain/ash:ashLeft", "Sprites/Terrain/ash:ashRight", "Sprites/Terrain/ash:ashMid", "Sprites/Terrain/ash:ashIso"],
    ];

    readonly Assets assets;
    readonly BlockTemplates templates;
    readonly ThemeLibrary library;
    readonly LevelNames[] mapNames;
    readonly int extraCount, weaponCount, stainCount;

    public CaveBuilder(Assets assets)
    {
        this.assets = assets;
        templates = new BlockTemplates(assets);
        library = new ThemeLibrary(assets);
        mapNames = library.MapNames();
        var lists = assets.LoadData<Lists>(Lists.Path);
        extraCount = lists?.ExtraObj.Length ?? 0;
        weaponCount = lists?.Weapons.Length ?? 0;
        stainCount = Math.Max(1, assets.Count("Sprites/BloodStains"));
    }

    public ThemeLibrary Library => library;
    public BlockTemplates Templates => templates;
    public LevelNames[] MapNames => mapNames;

    /// <summary>One built cave and everything decided on the way.</summary>
    public sealed class Cave
    {
        public required CaveLayout layout;
        public required ThemeSelection theme;
        public required ObjectPlacer placer;
        public required RecordingWorld world;
        public required PoolPlan pools;
        public required TileLayer terrain, decoration, crust, grass;
        public long draws;
    }

    /// <summary>Builds the cave of a seed at a run depth, starting the walk in the given block.</summary>
    public Cave Build(SharedRandom random, int seed, int recordCounter = 0, int startLinha = 0, int startColuna = 0,
        int blockNumX = 8, int savedWeapon = 0, string mapName = "", int mapLevel = -1, int blockNumY = CaveGeometry.blockNumY)
    {
        random.InitState(seed);
        var theme = ThemeSelection.decideTilemap(random, library, mapNames, recordCounter, mapLevel, mapName);
        long themeDraws = random.Draws;

        var prefs = new MemoryLayoutPreferences();
        prefs.SetInt(PrefKeys.FirstLinha, startLinha);
        prefs.SetInt(PrefKeys.FirstColuna, startColuna);
        var terrain = new TileLayer();
        var layout = new CaveLayout(random, templates, prefs) { blockNumX = blockNumX, blockNumY = blockNumY };
        var pools = new PoolPlan(random, theme.theme.poolProb, theme.theme.LiquidName);
        layout.Build(seed, pools, terrain);

        var world = new RecordingWorld(random)
        {
            extraCount = extraCount,
            weaponCount = weaponCount,
            recordCounter = recordCounter,
            savedWeapon = savedWeapon,
            StainCount = stainCount,
        };
        var deco = new TileLayer();
        var crust = new TileLayer();
        var grass = new TileLayer();
        var placer = Placer(random, world, theme.theme, deco, crust, grass);
        layout.finalMap = placer.makeTerrainShit(layout.finalMap, terrain, layout.x_inicial, layout.y_inicial, layout.blockNumY, layout.blockNumX);
        return new Cave
        {
            layout = layout,
            theme = theme,
            placer = placer,
            world = world,
            pools = pools,
            terrain = terrain,
            decoration = deco,
            crust = crust,
            grass = grass,
            draws = themeDraws + random.Draws,
        };
    }

    /// <summary>An object placer configured with a theme's lists, chances and top grass, as the theme selector configures it.</summary>
    public ObjectPlacer Placer(SharedRandom random, IPlacementWorld world, TerrainType theme, ITileLayer deco, ITileLayer crust, ITileLayer grass) =>
        new(random, world, p => library.Definition(p), deco, crust, grass)
        {
            Enemies = theme.Enemies,
            Decoration = theme.Decoration,
            Objects = theme.Objects,
            CrustedDeco = theme.CrustedDeco,
            breakProb = theme.breakableProb,
            keyProb = theme.keyProb,
            breakConstraints = library.ConstraintSet(BreakConstraintsName),
            keyConstraints = library.ConstraintSet(KeyConstraintsName),
            grass = theme.groundTiles > 0 && theme.groundTiles <= TopTiles.Length ? TopTiles[theme.groundTiles - 1] : null,
        };
}
