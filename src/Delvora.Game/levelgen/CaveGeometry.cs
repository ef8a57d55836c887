using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The cave's grid geometry, which the world constants of the key holder, the pool bodies and the
/// level manager's block points agree with: 0.68-unit cells, grid origin at 0, final-map cell
/// (0, 0) at tile (−15, −15), so with three block rows the block rows sit at heights 6.8, 0, −6.8.
/// </summary>
public static class CaveGeometry
{
    public const float CellSize = 0.68f;
    public const int x_inicial = -15;
    public const int y_inicial = -15;
    public const int blockNumY = 3;

    /// <summary>The lower-left corner of a tile in world units (the tile maps' cell-to-world conversion).</summary>
    public static Vector3 CellToWorld(TilePos cell) => new(cell.x * CellSize, cell.y * CellSize, 0);
}
