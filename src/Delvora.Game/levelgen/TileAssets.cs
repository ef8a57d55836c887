using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The engine tiles behind generation's tile references ("Sprites/Terrain/dirt:dirtMid"): one tile per
/// reference, made once, showing that sprite frame. Only the dirt tiles are solid.
/// </summary>
public sealed class TileAssets
{
    readonly Assets assets;
    readonly Dictionary<string, Tile> tiles = new();

    public TileAssets(Assets assets) => this.assets = assets;

    public Tile Get(string reference)
    {
        if (tiles.TryGetValue(reference, out var tile))
            return tile;
        Sprite? sprite = null;
        try
        {
            sprite = assets.Load<Sprite>(reference);
        }
        catch (InvalidOperationException)
        {
            // No sprite loader registered (a headless build without drawing): the tile still has its place.
        }
        int colon = reference.LastIndexOf(':');
        tile = new Tile
        {
            name = colon < 0 ? reference : reference[(colon + 1)..],
            sprite = sprite,
            solid = reference.StartsWith(DirtTiles.Sheet + ":", StringComparison.Ordinal),
        };
        tiles[reference] = tile;
        return tile;
    }
}

/// <summary>An engine tile map as generation sees it.</summary>
public sealed class TilemapLayer(Tilemap tilemap, TileAssets tiles) : ITileLayer
{
    public Tilemap Tilemap => tilemap;

    public void SetTile(TilePos cell, string? tile) => tilemap.SetTile(new CellPos(cell.x, cell.y), tile == null ? null : tiles.Get(tile));

    public void SetRotation(TilePos cell, System.Numerics.Quaternion rotation) =>
        tilemap.SetTransformMatrix(new CellPos(cell.x, cell.y), System.Numerics.Matrix4x4.CreateFromQuaternion(rotation));

    public System.Numerics.Vector3 CellToWorld(TilePos cell) => tilemap.CellToWorld(new CellPos(cell.x, cell.y));

    public void Reserve(int cells) => tilemap.EnsureCapacity(cells);
}

/// <summary>The engine's preferences store as the layout sees it.</summary>
public sealed class EnginePreferences(Preferences preferences) : ILayoutPreferences
{
    public int GetInt(string key, int defaultValue) => preferences.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => preferences.SetInt(key, value);
    // The next level's start block is kept while the level is being built: the build does not wait for the disk.
    public void Save() => preferences.SaveLater();
}
