namespace Delvora.Platform.TileMaps;

/// <summary>The rectangle of cells a tile map uses: <see cref="xMin"/>..<see cref="xMax"/> − 1 by <see cref="yMin"/>..<see cref="yMax"/> − 1.</summary>
public readonly record struct CellBounds(int xMin, int yMin, int xMax, int yMax)
{
    public static readonly CellBounds empty = new(0, 0, 0, 0);

    public int width => xMax - xMin;
    public int height => yMax - yMin;
    public bool isEmpty => width <= 0 || height <= 0;

    public bool Contains(CellPos cell) => cell.x >= xMin && cell.x < xMax && cell.y >= yMin && cell.y < yMax;
}
