using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>A tile-map cell (the z of the engine's cell positions is always 0 in a cave).</summary>
public readonly record struct TilePos(int x, int y)
{
    /// <summary>Each component truncated toward zero (`toVect3Int`).</summary>
    public static TilePos Truncate(Vector3 v) => new((int)v.X, (int)v.Y);

    public Vector3 AsVector() => new(x, y, 0);
}
