using Delvora.Game.Level;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The layout generator of the level scene, on the terrain tile map's object: builds the cave of the
/// saved current level (<see cref="CaveLayout"/>), draws it into the terrain tile map, has the object
/// placer fill it, hands the blocks to the level manager and starts it.
/// </summary>
public sealed class BlockPlacer : Component
{
    public int blockNumX = 8;
    public int blockNumY = CaveGeometry.blockNumY;
    public int x_inicial = CaveGeometry.x_inicial;
    public int y_inicial = CaveGeometry.y_inicial;
    public Tilemap? tilemap;
    public WaterPlacer? waterPlacer;
    public makeAllTerrainShit? makeAllTerrainShit;
    public SpawnManager? spawn;
    public SaveFile? sf;

    /// <summary>When 1, no pools are made.</summary>
    public int terrainType;

    /// <summary>The layout of the last build.</summary>
    public CaveLayout? layout;

    BlockTemplates? templates;

    public int[][] finalMap => layout?.finalMap ?? [];

    public void myStart()
    {
        int seed = sf?.getSavedCurrentLevel() ?? 0;
        var tiles = makeAllTerrainShit?.Tiles ?? new TileAssets(Engine.Assets);
        templates ??= new BlockTemplates(Engine.Assets);
        layout = new CaveLayout(Random, templates, new EnginePreferences(Engine.Preferences))
        {
            blockNumX = blockNumX,
            blockNumY = blockNumY,
            x_inicial = x_inicial,
            y_inicial = y_inicial,
            terrainType = terrainType,
        };
        tilemap ??= GetComponent<Tilemap>();
        ITileLayer terrain = tilemap == null ? new TileLayer() : new TilemapLayer(tilemap, tiles);
        layout.Build(seed, waterPlacer, terrain);
        if (spawn != null)
        {
            spawn.linha = layout.firstLinha;
            spawn.coluna = layout.firstColuna;
            spawn.endlinha = layout.lastLinha;
            spawn.endcoluna = layout.lastColuna;
            spawn.blockNumX = layout.blockNumX;
            spawn.blockNumY = layout.blockNumY;
        }
        if (makeAllTerrainShit != null && tilemap != null)
            layout.finalMap = makeAllTerrainShit.makeTerrainShit(layout.finalMap, tilemap, x_inicial, y_inicial, layout.blockNumY, layout.blockNumX);
        spawn?.MyStart();
    }
}
