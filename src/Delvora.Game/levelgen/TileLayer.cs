/*
 * Holds tiles and rotations in two separate dictionaries keyed by cell, so generation can run
 * against memory with no engine tilemap; a later write to a cell replaces the earlier one.
 */
using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>A plain tile layer: the tiles generation decided, by cell, for tools, tests and pictures.</summary>
public sealed class TileLayer : ITileLayer
{
    readonly Dictionary<TilePos, string> tiles = new();
    readonly Dictionary<TilePos, Quaternion> rotations = new();

    public IReadOnlyDictionary<TilePos, string> Tiles => tiles;
    public IReadOnlyDictionary<TilePos, Quaternion> Rotations => rotations;

    public string? Get(TilePos cell) => tiles.GetValueOrDefault(cell);

    public void SetTile(TilePos cell, string? tile)
    {
        // Null erases the cell, so Tiles lists only cells that have one; the cell's rotation stays
        // until Clear.
        if (tile == null)
            tiles.Remove(cell);
        else
            tiles[cell] = tile;
    }

    public void SetRotation(TilePos cell, Quaternion rotation) => rotations[cell] = rotation;

    public Vector3 CellToWorld(TilePos cell) => CaveGeometry.CellToWorld(cell);

    public void Clear()
    {
        tiles.Clear();
        rotations.Clear();
    }
}
