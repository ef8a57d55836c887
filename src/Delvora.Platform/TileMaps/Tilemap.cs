using System.Numerics;

namespace Delvora.Platform.TileMaps;

/// <summary>
/// A layer of tiles on a grid of cells. Cells are addressed by <see cref="CellPos"/>; cell (0, 0)
/// has its lower-left corner at the object's origin and cells grow right and up by
/// <see cref="cellSize"/>. The renderer draws every set cell with the map's <see cref="color"/>
/// tint, in the order of <see cref="sortingLayerName"/> and <see cref="sortingOrder"/>, and
/// rebuilds its batch whenever <see cref="version"/> changes.
/// </summary>
public sealed class Tilemap : Component
{
    readonly Dictionary<CellPos, TileCell> cells = new();
    Vector3 ownCellSize = new(1f, 1f, 0f);
    Color tint = Color.white;
    CellBounds bounds = CellBounds.empty;
    bool boundsDirty;

    /// <summary>
    /// Cell size in world units. A map under a <see cref="Grid"/> uses (and sets) the grid's, so
    /// every layer of the grid stays aligned.
    /// </summary>
    public Vector3 cellSize
    {
        get => LayoutGrid?.cellSize ?? ownCellSize;
        set
        {
            var grid = LayoutGrid;
            if (grid != null)
                grid.cellSize = value;
            else
                ownCellSize = value;
            version++;
            shapeVersion++;
        }
    }

    /// <summary>Tint multiplied into every tile of this map.</summary>
    public Color color
    {
        get => tint;
        set
        {
            if (tint == value)
                return;
            tint = value;
            version++;
        }
    }

    /// <summary>Draw layer ("Background", "Default", …); layers draw in the renderer's layer order.</summary>
    public string sortingLayerName { get; set; } = "Default";

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Counts every change of tiles, cell transforms, tint or cell size.</summary>
    public int version { get; private set; }

    /// <summary>Counts changes of the set of solid cells (or of the cell size): what a collider rebuilds on.</summary>
    public int shapeVersion { get; private set; }

    public int tileCount => cells.Count;

    /// <summary>Every set cell (enumerating it does not allocate).</summary>
    public Dictionary<CellPos, TileCell>.ValueCollection tiles => cells.Values;

    /// <summary>The smallest rectangle holding every set cell (empty when there is none).</summary>
    public CellBounds cellBounds
    {
        get
        {
            if (boundsDirty)
                RecomputeBounds();
            return bounds;
        }
    }

    Grid? LayoutGrid => gameObject == null ? null : gameObject.GetComponentInParent<Grid>();

    /// <summary>Makes room for <paramref name="count"/> cells at once, for a map that is about to be filled (the cells' order is not changed).</summary>
    public void EnsureCapacity(int count) => cells.EnsureCapacity(count);

    /// <summary>Sets <paramref name="tile"/> at <paramref name="cell"/> (null clears it). The cell's transform becomes the tile's own.</summary>
    public void SetTile(CellPos cell, Tile? tile)
    {
        bool had = cells.TryGetValue(cell, out var old);
        if (tile == null)
        {
            if (!had)
                return;
            cells.Remove(cell);
            boundsDirty = true;
            version++;
            if (old.tile.solid)
                shapeVersion++;
            return;
        }
        cells[cell] = new TileCell(cell, tile, tile.transform);
        if (!had)
            GrowBounds(cell);
        version++;
        if (!had ? tile.solid : old.tile.solid != tile.solid)
            shapeVersion++;
    }

    public Tile? GetTile(CellPos cell) => cells.TryGetValue(cell, out var c) ? c.tile : null;

    public bool HasTile(CellPos cell) => cells.ContainsKey(cell);

    /// <summary>True when the cell holds a solid tile.</summary>
    public bool IsSolid(CellPos cell) => cells.TryGetValue(cell, out var c) && c.tile.solid;

    /// <summary>Sets the transform of a set cell (position, rotation and scale of its sprite inside the cell). Empty cells ignore it.</summary>
    public void SetTransformMatrix(CellPos cell, Matrix4x4 matrix)
    {
        if (!cells.TryGetValue(cell, out var c))
            return;
        cells[cell] = c with { matrix = matrix };
        version++;
    }

    /// <summary>The cell's transform; identity for an empty cell.</summary>
    public Matrix4x4 GetTransformMatrix(CellPos cell) => cells.TryGetValue(cell, out var c) ? c.matrix : Matrix4x4.Identity;

    public void ClearAllTiles()
    {
        if (cells.Count == 0)
            return;
        cells.Clear();
        bounds = CellBounds.empty;
        boundsDirty = false;
        version++;
        shapeVersion++;
    }

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vector3 CellToWorld(CellPos cell) => transform.TransformPoint(CellToLocal(cell));

    /// <summary>The world position of the cell's centre.</summary>
    public Vector3 GetCellCenterWorld(CellPos cell)
    {
        var cs = cellSize;
        return transform.TransformPoint(CellToLocal(cell) + new Vector3(cs.X * 0.5f, cs.Y * 0.5f, 0f));
    }

    /// <summary>The cell holding a world position.</summary>
    public CellPos WorldToCell(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var cs = cellSize;
        return new CellPos(
            cs.X == 0 ? 0 : (int)MathF.Floor(local.X / cs.X),
            cs.Y == 0 ? 0 : (int)MathF.Floor(local.Y / cs.Y),
            cs.Z == 0 ? 0 : (int)MathF.Floor(local.Z / cs.Z));
    }

    /// <summary>The cell's lower-left corner in the map's own space.</summary>
    public Vector3 CellToLocal(CellPos cell)
    {
        var cs = cellSize;
        return new Vector3(cell.x * cs.X, cell.y * cs.Y, cell.z * cs.Z);
    }

    void GrowBounds(CellPos cell)
    {
        if (boundsDirty)
            return;
        bounds = bounds.isEmpty
            ? new CellBounds(cell.x, cell.y, cell.x + 1, cell.y + 1)
            : new CellBounds(Math.Min(bounds.xMin, cell.x), Math.Min(bounds.yMin, cell.y),
                Math.Max(bounds.xMax, cell.x + 1), Math.Max(bounds.yMax, cell.y + 1));
    }

    void RecomputeBounds()
    {
        boundsDirty = false;
        bounds = CellBounds.empty;
        foreach (var c in cells.Keys)
            GrowBounds(c);
    }
}
