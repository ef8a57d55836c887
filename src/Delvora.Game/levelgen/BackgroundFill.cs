using Delvora.Platform;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Fills its background tile map when the map is first activated, so of the level's background
/// maps only the one the cave theme shows is ever filled. The tiles follow from the cells alone
/// (<see cref="BackgroundTiles"/>), so filling later changes neither the picture nor the draws.
/// </summary>
public sealed class BackgroundFill : Component
{
    public int map;
    public int x_inicial = CaveGeometry.x_inicial, y_inicial = CaveGeometry.y_inicial;
    public int columns, rows;
    public TileAssets? tiles;

    protected override void Awake()
    {
        var tilemap = GetComponent<Tilemap>();
        if (tilemap == null || tiles == null)
        {
            Log.Warn($"background map {map} has no tile map or tile assets to fill");
            return;
        }
        BackgroundTiles.Fill(new TilemapLayer(tilemap, tiles), map, x_inicial, y_inicial, columns, rows);
    }
}
