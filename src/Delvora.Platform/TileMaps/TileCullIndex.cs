using System.Numerics;
using Delvora.Platform.Drawing;

namespace Delvora.Platform.TileMaps;

/// <summary>
/// The tiles of a map indexed by chunks of cells, so a frame visits only the tiles whose cells lie
/// inside the view, widened by the reach of the map's largest picture, instead of every tile.
/// Tiles are numbered in the order they are drawn; a query gives the visible ones in that order,
/// so pictures that overlap still cover each other as they would with the whole map drawn.
/// </summary>
public sealed class TileCullIndex
{
    /// <summary>Cells a side of one chunk.</summary>
    public const int ChunkCells = 8;

    CellPos[] cells = [];
    int count;
    int[] chunkStart = [];
    int[] chunkTiles = [];
    int[] fill = [];
    int chunkX0, chunkY0, chunksWide, chunksHigh, marginCells;
    Vector2 cellSize;

    /// <summary>False when the map cannot be indexed (cells of no size, or spread too thinly): a query then gives every tile.</summary>
    public bool Indexed { get; private set; }

    /// <summary>
    /// How far a picture can reach from its cell's centre, in the map's units: its largest side and
    /// its pivot's distance from a corner, scaled, plus the offset of its centre from the cell's.
    /// </summary>
    public static float Reach(Sprite sprite, Vector2 scale, Vector2 offsetFromCellCentre)
    {
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / sprite.pixelsPerUnit;
        float side = MathF.Max(sprite.rect.width, sprite.rect.height);
        float pivot = MathF.Abs(sprite.pivot.X) + MathF.Abs(sprite.pivot.Y);
        return (side + pivot) * k + offsetFromCellCentre.Length();
    }

    /// <summary>Indexes tiles 0..n-1 at <paramref name="tileCells"/>; <paramref name="reach"/> is the largest <see cref="Reach"/> among them.</summary>
    public void Build(ReadOnlySpan<CellPos> tileCells, Vector3 size, float reach)
    {
        Indexed = false;
        count = tileCells.Length;
        if (cells.Length < count)
            cells = new CellPos[count];
        tileCells.CopyTo(cells);
        cellSize = new Vector2(size.X, size.Y);
        if (count == 0 || !(size.X > 0) || !(size.Y > 0) || !float.IsFinite(reach))
            return;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var c in tileCells)
        {
            minX = Math.Min(minX, c.x);
            maxX = Math.Max(maxX, c.x);
            minY = Math.Min(minY, c.y);
            maxY = Math.Max(maxY, c.y);
        }
        chunkX0 = FloorDiv(minX, ChunkCells);
        chunkY0 = FloorDiv(minY, ChunkCells);
        long wide = FloorDiv(maxX, ChunkCells) - chunkX0 + 1L, high = FloorDiv(maxY, ChunkCells) - chunkY0 + 1L;
        if (wide * high > 4L * count + 1024)
            return; // a few tiles far apart: an index would cost more than it saves
        chunksWide = (int)wide;
        chunksHigh = (int)high;
        marginCells = (int)MathF.Min(1 << 20, MathF.Ceiling(reach / MathF.Min(size.X, size.Y))) + 1;
        int chunks = chunksWide * chunksHigh;
        chunkStart = Cleared(chunkStart, chunks + 1);
        fill = Cleared(fill, chunks);
        if (chunkTiles.Length < count)
            chunkTiles = new int[count];
        for (int i = 0; i < count; i++)
            chunkStart[ChunkOf(cells[i]) + 1]++;
        for (int c = 0; c < chunks; c++)
            chunkStart[c + 1] += chunkStart[c];
        for (int i = 0; i < count; i++)
        {
            int c = ChunkOf(cells[i]);
            chunkTiles[chunkStart[c] + fill[c]++] = i;
        }
        Indexed = true;
    }

    /// <summary>
    /// Writes the indices of the tiles to draw for <paramref name="view"/>, the map placed at
    /// <paramref name="placement"/>, into <paramref name="into"/> (at least as long as the tiles)
    /// in ascending order, and returns how many.
    /// </summary>
    public int Query(in Placement placement, in WorldView view, int[] into)
    {
        if (!Indexed || !TryViewCells(placement, view, out int cx0, out int cy0, out int cx1, out int cy1))
        {
            for (int i = 0; i < count; i++)
                into[i] = i;
            return count;
        }
        int k0 = Math.Max(0, FloorDiv(cx0, ChunkCells) - chunkX0), k1 = Math.Min(chunksWide - 1, FloorDiv(cx1, ChunkCells) - chunkX0);
        int j0 = Math.Max(0, FloorDiv(cy0, ChunkCells) - chunkY0), j1 = Math.Min(chunksHigh - 1, FloorDiv(cy1, ChunkCells) - chunkY0);
        int n = 0;
        bool ascending = true;
        for (int j = j0; j <= j1; j++)
            for (int k = k0; k <= k1; k++)
            {
                int c = j * chunksWide + k;
                for (int p = chunkStart[c]; p < chunkStart[c + 1]; p++)
                {
                    int i = chunkTiles[p];
                    var cell = cells[i];
                    if (cell.x < cx0 || cell.x > cx1 || cell.y < cy0 || cell.y > cy1)
                        continue;
                    if (n > 0 && into[n - 1] > i)
                        ascending = false;
                    into[n++] = i;
                }
            }
        if (!ascending)
            Array.Sort(into, 0, n);
        return n;
    }

    /// <summary>The cells (inclusive) under the view, widened by the margin; false when the placement cannot be inverted.</summary>
    bool TryViewCells(in Placement placement, in WorldView view, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        cx0 = cy0 = cx1 = cy1 = 0;
        var scale = placement.scale;
        if (!(MathF.Abs(scale.X) > 1e-6f) || !(MathF.Abs(scale.Y) > 1e-6f))
            return false;
        float hw = view.worldWidth * 0.5f, hh = view.worldHeight * 0.5f;
        float r = -placement.rotation * (MathF.PI / 180f);
        float cos = placement.rotation == 0 ? 1f : MathF.Cos(r), sin = placement.rotation == 0 ? 0f : MathF.Sin(r);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var d = new Vector2(view.center.X + ((corner & 1) == 0 ? -hw : hw), view.center.Y + ((corner & 2) == 0 ? -hh : hh)) - placement.position;
            var local = new Vector2((d.X * cos - d.Y * sin) / scale.X, (d.X * sin + d.Y * cos) / scale.Y);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        float x0 = MathF.Floor(min.X / cellSize.X) - marginCells, x1 = MathF.Floor(max.X / cellSize.X) + marginCells;
        float y0 = MathF.Floor(min.Y / cellSize.Y) - marginCells, y1 = MathF.Floor(max.Y / cellSize.Y) + marginCells;
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1))
            return false;
        const float limit = 1 << 30;
        cx0 = (int)Math.Clamp(x0, -limit, limit);
        cx1 = (int)Math.Clamp(x1, -limit, limit);
        cy0 = (int)Math.Clamp(y0, -limit, limit);
        cy1 = (int)Math.Clamp(y1, -limit, limit);
        return true;
    }

    int ChunkOf(CellPos cell) => (FloorDiv(cell.y, ChunkCells) - chunkY0) * chunksWide + FloorDiv(cell.x, ChunkCells) - chunkX0;

    static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    static int[] Cleared(int[] array, int length)
    {
        if (array.Length < length)
            return new int[length];
        Array.Clear(array, 0, length);
        return array;
    }
}
