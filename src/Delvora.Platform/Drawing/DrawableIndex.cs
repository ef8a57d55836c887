using System.Numerics;
using Delvora.Platform.TileMaps;

namespace Delvora.Platform.Drawing;

/// <summary>
/// The engine's drawables (sprite renderers, point lights, gradient quads, tile maps) by place, so
/// a backend draws a frame from the ones near the view instead of walking the whole scene.
/// Sprites and lights sit in a grid of square cells <see cref="CellSize"/> units wide: one that
/// reaches no farther than a cell from its origin (<see cref="SpriteRenderer.Reach"/>, a light's
/// radius), as nearly all do, in the one cell of its origin, and a query looks a cell farther out
/// on each side; a larger one in each cell its reach, less that cell, touches. A drawable spanning
/// more than <see cref="MaxCells"/> cells or without a finite reach, and quads and tile maps
/// (which cull their own parts), are given with every query.
/// <para>
/// The engine tells the index of every change that can move or grow a drawing: a transform's
/// local pose or parent (and so every transform under it), a sprite, size or draw mode, a light's
/// radius, a component added or removed, an object destroyed. The index brings those objects up to
/// date at the next query, so a drawable that never moves costs nothing until it is near the view.
/// It follows changes from its first query on. Whether a drawable is enabled, its object active or
/// its picture in view is left to the caller, which tests each one it is given.
/// </para>
/// </summary>
public sealed class DrawableIndex
{
    /// <summary>Width of a grid cell, world units (a view at the game's zoom spans about three by two).</summary>
    public const float CellSize = 4f;

    /// <summary>A drawable covering more cells than this is given with every query instead.</summary>
    public const int MaxCells = 64;

    /// <summary>
    /// How much wider than asked a query looks, world units, on top of the cell it always adds:
    /// rounding in the caller's own reach test can never find a drawable in reach that the grid left out.
    /// </summary>
    const float Slack = 0.5f;

    /// <summary>More changes waiting than this (nothing has asked for a long while): the index stops following and builds anew when asked.</summary>
    const int MaxWaiting = 1 << 16;

    /// <summary>The most cells made ahead (<see cref="PrepareCells"/>); a wider scene makes the rest as they are first needed.</summary>
    const int MaxPreparedCells = 1 << 14;

    [Flags]
    internal enum Change : byte
    {
        None = 0,
        /// <summary>The world pose of the object's transform changed.</summary>
        Moved = 1,
        /// <summary>A drawable's own extent changed (sprite, size, draw mode, radius).</summary>
        Extent = 2,
        /// <summary>Components came or went, or the object was destroyed.</summary>
        Components = 4,
    }

    enum Where : byte { Nowhere, Grid, Always }

    sealed class Entry(Component component)
    {
        public readonly Component component = component;
        public readonly long objectOrder = component.gameObject.Serial, componentOrder = component.Serial;
        public Entry? next;
        public Where where;
        public int x0, y0, x1, y1, alwaysSlot, seen;
    }

    sealed class Cell(int x, int y)
    {
        public readonly int x = x, y = y;
        public Entry[] items = new Entry[4];
        public int count;
    }

    readonly Engine engine;
    readonly Dictionary<GameObject, Entry> byObject = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, Cell> cells = new();
    readonly List<Entry> always = new();
    readonly List<GameObject> changed = new();
    Entry[] found = new Entry[256];
    Component[] result = new Component[256];
    int resultCount;
    int stamp;

    // Objects among the changed whose components came or went (or that were destroyed).
    int comings;

    internal DrawableIndex(Engine engine) => this.engine = engine;

    /// <summary>True once the index follows the engine's changes.</summary>
    internal bool Tracking { get; private set; }

    /// <summary>How many drawables sit in the grid and how many are given with every query (for tests and reports).</summary>
    public (int inGrid, int always) Counts
    {
        get
        {
            int grid = 0;
            foreach (var e in AllEntries())
                if (e.where == Where.Grid)
                    grid++;
            return (grid, always.Count);
        }
    }

    /// <summary>
    /// Every drawable whose reach may touch the world box from <paramref name="min"/> to
    /// <paramref name="max"/>, in the order a walk over <see cref="Engine.Objects"/> and each
    /// object's components meets them (so ties in drawing order stay as they were). The span is
    /// the index's own and holds until the next query.
    /// </summary>
    public ReadOnlySpan<Component> Near(Vector2 min, Vector2 max)
    {
        // A scene change (most objects made or destroyed) is built anew: the new scene's cells are
        // then made ahead, and the old scene's forgotten.
        if (Tracking && comings > 256 && comings > engine.Objects.Count / 2)
            StopTracking();
        if (!Tracking)
            Build();
        else
            TakeChanges();
        stamp++;
        int n = 0;
        var slack = new Vector2(CellSize + Slack);
        var (cx0, cy0) = CellOf(min - slack);
        var (cx1, cy1) = CellOf(max + slack);
        long span = ((long)cx1 - cx0 + 1) * ((long)cy1 - cy0 + 1);
        if (span <= cells.Count)
        {
            for (int y = cy0; y <= cy1; y++)
                for (int x = cx0; x <= cx1; x++)
                    if (cells.TryGetValue(Key(x, y), out var cell))
                        n = Gather(cell, n);
        }
        else
        {
            // A view wider than the grid holds: every cell, those under the box.
            foreach (var cell in cells.Values)
                if (cell.x >= cx0 && cell.x <= cx1 && cell.y >= cy0 && cell.y <= cy1)
                    n = Gather(cell, n);
        }
        foreach (var e in always)
            n = Found(e, n);
        found.AsSpan(0, n).Sort(ByOrder);
        if (result.Length < n)
            result = new Component[found.Length];
        for (int i = 0; i < n; i++)
        {
            result[i] = found[i].component;
            found[i] = null!;
        }
        // What a longer answer before left past the end would keep drawables (and, after a
        // scene change, their scene) alive.
        if (resultCount > n)
            Array.Clear(result, n, resultCount - n);
        resultCount = n;
        return result.AsSpan(0, n);
    }

    static readonly Comparison<Entry> ByOrder = static (a, b) =>
        a.objectOrder != b.objectOrder ? a.objectOrder.CompareTo(b.objectOrder) : a.componentOrder.CompareTo(b.componentOrder);

    int Gather(Cell cell, int n)
    {
        for (int i = 0; i < cell.count; i++)
            n = Found(cell.items[i], n);
        return n;
    }

    int Found(Entry e, int n)
    {
        if (e.seen == stamp)
            return n;
        e.seen = stamp;
        if (n == found.Length)
            Array.Resize(ref found, n * 2);
        found[n] = e;
        return n + 1;
    }

    /// <summary>
    /// The engine's report of a change to an object; the index looks at the object at its next
    /// query. False when the index does not follow changes (any more).
    /// </summary>
    internal bool Changed(GameObject go, Change what)
    {
        if (!Tracking)
            return false;
        if (go.placeChange == Change.None)
        {
            if (changed.Count >= MaxWaiting + engine.Objects.Count)
            {
                StopTracking();
                return false;
            }
            changed.Add(go);
        }
        if ((what & Change.Components) != 0 && (go.placeChange & Change.Components) == 0)
            comings++;
        go.placeChange |= what;
        return true;
    }

    void StopTracking()
    {
        foreach (var go in changed)
        {
            go.placeChange = Change.None;
            go.transform.moveMarked = false;
        }
        changed.Clear();
        comings = 0;
        Tracking = false;
    }

    // The kinds of component the desktop backend's world pass draws; a new kind drawn there is named here too.
    static bool Indexed(Component c) => c is SpriteRenderer or PointLight2D or GradientQuad or Tilemap;

    void Build()
    {
        byObject.Clear();
        cells.Clear();
        always.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
            Reconcile(objects[i]);
        PrepareCells();
        Tracking = true;
    }

    /// <summary>
    /// Makes every cell of the area the drawables cover, and a margin, ahead: a body moving into a
    /// cell of empty air in steady play then allocates nothing.
    /// </summary>
    void PrepareCells()
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var cell in cells.Values)
        {
            x0 = Math.Min(x0, cell.x);
            y0 = Math.Min(y0, cell.y);
            x1 = Math.Max(x1, cell.x);
            y1 = Math.Max(y1, cell.y);
        }
        if (cells.Count == 0 || ((long)x1 - x0 + 5) * ((long)y1 - y0 + 5) > MaxPreparedCells)
            return;
        for (int y = y0 - 2; y <= y1 + 2; y++)
            for (int x = x0 - 2; x <= x1 + 2; x++)
                CellAt(x, y);
    }

    void TakeChanges()
    {
        // Index by index: nothing below adds to the list, but a destroyed object may be in it.
        for (int i = 0; i < changed.Count; i++)
        {
            var go = changed[i];
            var what = go.placeChange;
            go.placeChange = Change.None;
            go.transform.moveMarked = false;
            if (go.IsDestroyed)
                Forget(go);
            else if ((what & Change.Components) != 0)
                Reconcile(go);
            else if (byObject.TryGetValue(go, out var first))
                for (var e = first; e != null; e = e.next)
                    Place(e);
        }
        changed.Clear();
        comings = 0;
    }

    /// <summary>Makes the object's entries match its drawable components, in their order, and places each.</summary>
    void Reconcile(GameObject go)
    {
        byObject.TryGetValue(go, out var old);
        Entry? first = null, last = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Indexed(c))
                continue;
            var e = Take(ref old, c) ?? new Entry(c);
            e.next = null;
            if (last == null)
                first = e;
            else
                last.next = e;
            last = e;
            Place(e);
        }
        for (var e = old; e != null; e = e.next)
            Unplace(e);
        if (first == null)
            byObject.Remove(go);
        else
            byObject[go] = first;
    }

    static Entry? Take(ref Entry? chain, Component c)
    {
        Entry? before = null;
        for (var e = chain; e != null; before = e, e = e.next)
        {
            if (!ReferenceEquals(e.component, c))
                continue;
            if (before == null)
                chain = e.next;
            else
                before.next = e.next;
            return e;
        }
        return null;
    }

    void Forget(GameObject go)
    {
        if (!byObject.Remove(go, out var first))
            return;
        for (var e = first; e != null; e = e.next)
            Unplace(e);
    }

    /// <summary>Puts an entry where its drawable reaches now, moving it only when its cells changed.</summary>
    void Place(Entry e)
    {
        var where = Reach(e.component, out var min, out var max);
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (where == Where.Grid)
        {
            (x0, y0) = CellOf(min);
            (x1, y1) = CellOf(max);
            if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > MaxCells)
                where = Where.Always;
        }
        if (where == e.where && (where != Where.Grid || (x0 == e.x0 && y0 == e.y0 && x1 == e.x1 && y1 == e.y1)))
            return;
        Unplace(e);
        e.where = where;
        if (where == Where.Always)
        {
            e.alwaysSlot = always.Count;
            always.Add(e);
        }
        else if (where == Where.Grid)
        {
            (e.x0, e.y0, e.x1, e.y1) = (x0, y0, x1, y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    Add(CellAt(x, y), e);
        }
    }

    void Unplace(Entry e)
    {
        if (e.where == Where.Always)
        {
            var moved = always[^1];
            always[e.alwaysSlot] = moved;
            moved.alwaysSlot = e.alwaysSlot;
            always.RemoveAt(always.Count - 1);
        }
        else if (e.where == Where.Grid)
        {
            for (int y = e.y0; y <= e.y1; y++)
                for (int x = e.x0; x <= e.x1; x++)
                    Remove(cells[Key(x, y)], e);
        }
        e.where = Where.Nowhere;
    }

    /// <summary>The world square a drawable can reach, or where to keep it when it has none.</summary>
    static Where Reach(Component c, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        switch (c)
        {
            case SpriteRenderer sr:
                if (sr.sprite == null)
                    return Where.Nowhere;
                var placement = Placement.Of(sr.transform);
                float reach = sr.Reach(placement);
                return Square(placement.position, reach, out min, out max);
            case PointLight2D light:
                var p = light.transform.position;
                return Square(new Vector2(p.X, p.Y), MathF.Abs(light.radius), out min, out max);
            default:
                return Where.Always;
        }
    }

    static Where Square(Vector2 centre, float reach, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (!float.IsFinite(reach))
            return Where.Always;
        // Queries look a cell farther out, so the square is that much smaller (a point at the least).
        reach = reach > CellSize ? reach - CellSize : 0;
        min = new Vector2(centre.X - reach, centre.Y - reach);
        max = new Vector2(centre.X + reach, centre.Y + reach);
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)
            ? Where.Grid
            : Where.Always;
    }

    static (int x, int y) CellOf(Vector2 p) => (CellCoord(p.X), CellCoord(p.Y));

    static int CellCoord(float v)
    {
        float c = MathF.Floor(v / CellSize);
        // Far beyond any cave: clamped, so the cells stay countable (and such a drawable lands among the always-given).
        return c >= int.MaxValue / 2 ? int.MaxValue / 2 : c <= int.MinValue / 2 ? int.MinValue / 2 : (int)c;
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    Cell CellAt(int x, int y)
    {
        long key = Key(x, y);
        if (!cells.TryGetValue(key, out var cell))
            cells[key] = cell = new Cell(x, y);
        return cell;
    }

    static void Add(Cell cell, Entry e)
    {
        if (cell.count == cell.items.Length)
            Array.Resize(ref cell.items, cell.count * 2);
        cell.items[cell.count++] = e;
    }

    static void Remove(Cell cell, Entry e)
    {
        for (int i = 0; i < cell.count; i++)
        {
            if (!ReferenceEquals(cell.items[i], e))
                continue;
            cell.items[i] = cell.items[--cell.count];
            cell.items[cell.count] = null!;
            return;
        }
    }

    IEnumerable<Entry> AllEntries()
    {
        foreach (var first in byObject.Values)
            for (var e = first; e != null; e = e.next)
                yield return e;
    }
}
