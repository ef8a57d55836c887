using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Everything a level scene needs to generate its cave, built and wired as the scene places it:
/// <code>
/// Grid (0.68-unit cells)
///   0 Terrain ("TileMap", layer 8): tile map, collider, BlockPlacer
///       Crust: tile map            TopGrass: tile map, GrassTilePlacer
///   1 Decoration: tile map, DecorationGlows
///   2-4 Background0-2: tile maps, BackgroundFill (inactive; the theme activates one, which fills it),
///       TilePrespective (the back wall slides behind the rock)
/// Generation: TerrainManager, makeAllTerrainShit, WaterPlacer
/// Particles: MapParticles
/// MapElements (the optional decorative elements, one child each)
/// PoolHolder: InstaHolder (makes the pool holder when none exists)
/// </code>
/// The level scene's builder makes it as its last step and hands its level manager, save store,
/// hero and notice display to <see cref="Wire"/>; generation tests and benchmarks build it alone.
/// </summary>
public sealed class CaveRig
{

    /// <summary>
    /// The back wall's perspective share: it moves 0.25 / 1.25 = a fifth as far as the camera. Its
    /// fill's margin of 12 cells covers that shift anywhere the camera can go in the cave.
    /// </summary>
    public const float BackWallDepth = 0.25f;

    public required Grid grid;
    public required Tilemap terrain, decoration, crust, topGrass;
    public required Tilemap[] backgrounds;
    public required BlockPlacer blockPlacer;
    public required TerrainManager terrainManager;
    public required makeAllTerrainShit placer;
    public required WaterPlacer waterPlacer;
    public required GrassTilePlacer grassPlacer;
    public required MapParticles particles;
    public required Transform mapElements;

    public static CaveRig Build(Engine engine, int blockNumX = 8, Transform? parent = null)
    {
        // A cave built on its own (tools, benchmarks) meets as it does in the level.
        Layers.Configure(Physics2D.For(engine));
        LevelGenTemplates.Register(engine);
        var gridObj = engine.CreateObject("Grid", parent);
        var grid = gridObj.AddComponent<Grid>();
        grid.cellSize = new System.Numerics.Vector3(CaveGeometry.CellSize, CaveGeometry.CellSize, 0);

        Tilemap Map(string name, Transform under, string layer, int order)
        {
            var map = engine.CreateObject(name, under).AddComponent<Tilemap>();
            map.sortingLayerName = layer;
            map.sortingOrder = order;
            return map;
        }
        var terrain = Map("Terrain", gridObj.transform, "Terrain", 0);
        terrain.gameObject.tag = Tags.TileMap;
        terrain.gameObject.layer = Layers.Terrain;
        terrain.gameObject.AddComponent<TilemapCollider2D>();
        var decoration = Map("Decoration", gridObj.transform, "Terrain", 1);
        decoration.gameObject.AddComponent(new DecorationGlows { tilemap = decoration });
        var backgrounds = new Tilemap[BackgroundTiles.Maps];
        var tiles = new TileAssets(engine.Assets);
        for (int i = 0; i < backgrounds.Length; i++)
        {
            backgrounds[i] = Map("Background" + i, gridObj.transform, "Background", 0);
            // Filled when the theme activates it: the two maps it leaves hidden cost nothing.
            backgrounds[i].gameObject.SetActive(false);
            backgrounds[i].gameObject.AddComponent(new BackgroundFill
            {
                map = i,
                columns = blockNumX * 10,
                rows = CaveGeometry.blockNumY * 10,
                tiles = tiles,
            });
            backgrounds[i].gameObject.AddComponent(new TilePrespective { distance = BackWallDepth });
        }
        var crust = Map("Crust", terrain.transform, "Terrain", 2);
        var topGrass = Map("TopGrass", terrain.transform, "Terrain", 3);
        var grassPlacer = topGrass.gameObject.AddComponent<GrassTilePlacer>();
        grassPlacer.tilemap = topGrass;

        var generation = engine.CreateObject("Generation", parent);
        var placer = generation.AddComponent<makeAllTerrainShit>();
        placer.DecoTilemap = decoration;
        placer.CrustedTilemap = crust;
        placer.Grasstileplacer = grassPlacer;
        var keyHolder = engine.CreateObject("KeyHolder", parent);
        placer.KeyHolder = keyHolder.transform;
        var water = generation.AddComponent<WaterPlacer>();
        var particles = engine.CreateObject("Particles", parent).AddComponent<MapParticles>();
        var mapElements = engine.CreateObject("MapElements", parent).transform;
        engine.CreateObject("PoolHolder", parent).AddComponent<InstaHolder>();

        var blockPlacer = terrain.gameObject.AddComponent<BlockPlacer>();
        blockPlacer.blockNumX = blockNumX;
        blockPlacer.tilemap = terrain;
        blockPlacer.waterPlacer = water;
        blockPlacer.makeAllTerrainShit = placer;

        var manager = generation.AddComponent<TerrainManager>();
        manager.mapNames = placer.Library.MapNames();
        manager.TopGrassPlacer = grassPlacer;
        manager.makeTerrainShit = placer;
        manager.poolPlacer = water;
        manager.particles = particles;
        manager.MapElements = mapElements;
        manager.tilemap = terrain;
        manager.grid = gridObj.transform;

        return new CaveRig
        {
            grid = grid,
            terrain = terrain,
            decoration = decoration,
            crust = crust,
            topGrass = topGrass,
            backgrounds = backgrounds,
            blockPlacer = blockPlacer,
            terrainManager = manager,
            placer = placer,
            waterPlacer = water,
            grassPlacer = grassPlacer,
            particles = particles,
            mapElements = mapElements,
        };
    }

    /// <summary>Hands the scene's save store, level manager, hero and notice display to the generation parts.</summary>
    public void Wire(SaveFile? sf, Delvora.Game.Level.SpawnManager? spawn, GameObject? hero, MessageManager? msg)
    {
        terrainManager.sf = sf;
        terrainManager.msg = msg;
        blockPlacer.sf = sf;
        blockPlacer.spawn = spawn;
        placer.player = hero;
        particles.plT = hero?.transform;
    }
}
