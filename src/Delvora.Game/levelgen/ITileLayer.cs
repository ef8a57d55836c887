using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// What generation needs of a tile map: set a tile by asset path, set a cell's rotation, and the
/// cell-to-world conversion. The level scene adapts its tile maps; tools and tests record into <see cref="TileLayer"/>.
/// </summary>
public interface ITileLayer
{
    void SetTile(TilePos cell, string? tile);
    void SetRotation(TilePos cell, Quaternion rotation);
    Vector3 CellToWorld(TilePos cell);

    /// <summary>Room for about <paramref name="cells"/> tiles, set before a fill (a hint; layers may ignore it).</summary>
    void Reserve(int cells)
    {
    }
}
