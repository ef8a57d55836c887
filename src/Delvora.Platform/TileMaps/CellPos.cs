namespace Delvora.Platform.TileMaps;

/// <summary>An integer cell position on a tile map (x column, y row counted upward, z kept for the cell's layer).</summary>
public readonly record struct CellPos(int x, int y, int z = 0)
{
    public static readonly CellPos zero = new(0, 0, 0);

    public static CellPos operator +(CellPos a, CellPos b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static CellPos operator -(CellPos a, CellPos b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public override string ToString() => $"({x}, {y}, {z})";
}
