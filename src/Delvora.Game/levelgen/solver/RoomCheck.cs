using Delvora.Game.Level;

namespace Delvora.Game.LevelGen.Solver;

/// <summary>
/// Checks one block template on its own with the solver, so that any two templates that pass can
/// stand side by side in a cave and still be crossed. The room stands in a frame of solid rock with a
/// small stub of each neighbour at its open doors, each stub only what every neighbour's template is
/// held to:
/// <list type="bullet">
/// <item>above: the pocket at the bottom of a room that opens downwards (its rows 7-8 open from column
/// 1 to 8 between solid edge cells, over ledges beside the door; nothing above them);</item>
/// <item>below: nothing the hero can use. A room that opens upwards holds no floor under its door,
/// and as a lava or acid pool its liquid's air reaches up to the door, so a fall through a lower door
/// is lost; the lower door counts as reached on a ledge of the room's own pocket, where the room below
/// takes the hero in and lets him out;</item>
/// <item>beside: two columns of the neighbour's door rows over its sill and the floor inside it.</item>
/// </list>
/// The hero enters from each door where the neighbour's own check leaves him (on the sill, on a
/// ledge of the pocket: the room's own pocket for its lower door), and from each he must reach every
/// other door's stub and every spot the totem can stand on; from each totem spot he must reach every
/// door. A room that opens downwards must itself hold the pocket, and one that opens sideways the
/// door rows and the floor of the stub one column inside the door. The start and end rooms are checked
/// with every set of doors a cave can open (the others closed): the hero appears in the start room
/// and must reach each open door, and from each door the exit portal of the end room; both are also
/// held to every join of a room open on all four sides (the start room is one). A room with a
/// closed bottom is checked in its plain form and as each depth of water pool and as a lava pool.
/// <para>A room may open cells of its side columns away from the doors (a thinner wall, a notch). Its
/// neighbour may open the same cells, so the joins are checked twice: once with the neighbours' rock
/// there, once with the wall gone at those cells (the neighbour open one column deep, rock behind).
/// Only the door rows of a side stub count as reaching that door.</para>
/// </summary>
public static class RoomCheck
{
    const int Size = BlockTemplates.Size;
    const int Pad = 4;
    const int N = Size + 2 * Pad;
    const float Cell = CaveGeometry.CellSize;

    /// <summary>Water heights that give each pool depth of <see cref="PoolRows"/> (rows 7-9, 6-9, 5-9).</summary>
    static readonly float[] WaterHeights = [3f, 4f, 6.8f];

    /// <summary>Everything wrong with a template of a code (empty: it passes), each with its form.</summary>
    public static List<string> Failures(string code, int[][] template, HeroArcs? arcs = null)
    {
        arcs ??= HeroArcs.Game;
        var failures = new List<string>();
        if (code == BlockCode.Start || code == BlockCode.End)
        {
            failures.AddRange(Sills(code, template));
            failures.AddRange(PortalRoom(code, template, arcs));
            return failures;
        }
        if (BlockCode.Opens(code, BlockCode.Down))
            failures.AddRange(Pocket(template));
        failures.AddRange(Sills(code, template));
        foreach (var (form, grid) in Forms(code, template))
            failures.AddRange(BothWalls(code, grid, form == PoolRows.WaterName, arcs).Select(f => $"{form}: {f}"));
        return failures;
    }

    /// <summary>The plain form, and for a closed bottom the water depths and lava.</summary>
    public static IEnumerable<(string form, int[][] grid)> Forms(string code, int[][] template)
    {
        yield return ("plain", template);
        if (BlockCode.Opens(code, BlockCode.Down) || code == BlockCode.End)
            yield break;
        foreach (float h in WaterHeights)
        {
            var g = Copy(template);
            PoolRows.waterFix(g, h, PoolRows.WaterName);
            yield return (PoolRows.WaterName, g);
        }
        var lava = Copy(template);
        PoolRows.waterFix(lava, 5f, "Lava");
        yield return ("Lava", lava);
    }

    /// <summary>The bottom pocket a room that opens downwards must hold for the room below to climb into.</summary>
    static IEnumerable<string> Pocket(int[][] g)
    {
        for (int i = 7; i <= 8; i++)
            for (int j = 1; j <= 8; j++)
                if (g[i][j] == 1)
                    yield return $"the pocket over the lower door is blocked at ({i}, {j})";
        foreach (int j in (int[])[0, 1, 2, 7, 8, 9])
            if (g[9][j] != 1)
                yield return $"no ledge beside the lower door at (9, {j})";
        for (int i = 7; i <= 8; i++)
            foreach (int j in (int[])[0, Size - 1])
                if (g[i][j] != 1)
                    yield return $"the pocket over the lower door has no wall at ({i}, {j})";
    }

    /// <summary>
    /// Beside an open side door the room holds what the neighbour's stub assumes: its door rows open
    /// one column in, over a floor two cells wide (the sill and the cell inside it).
    /// </summary>
    static IEnumerable<string> Sills(string code, int[][] g)
    {
        foreach (var (side, inner) in ((int, int)[])[(BlockCode.Left, 1), (BlockCode.Right, Size - 2)])
        {
            if (!BlockCode.Opens(code, side) && code != BlockCode.End)
                continue;
            if (g[6][inner] != 1)
                yield return $"no floor inside the {Side(side)} door at (6, {inner})";
            for (int i = 2; i <= 5; i++)
                if (g[i][inner] == 1)
                    yield return $"the {Side(side)} door is blocked inside at ({i}, {inner})";
        }
    }

    // ----- the frame

    sealed class Frame
    {
        public readonly int[][] map = new int[N][];
        public Frame()
        {
            for (int r = 0; r < N; r++)
                map[r] = Enumerable.Repeat(1, N).ToArray();
        }
        /// <summary>Map row of a template row (template rows top first, the map's bottom first); rows and columns may lie outside the room.</summary>
        public static int Row(int i) => N - 1 - (Pad + i);
        public static int Col(int j) => Pad + j;
        public void Set(int i, int j, int v) => map[Row(i)][Col(j)] = v;
    }

    static Frame Build(int[][] grid, IEnumerable<int> open, bool windows = false)
    {
        var f = new Frame();
        for (int i = 0; i < Size; i++)
            for (int j = 0; j < Size; j++)
                f.Set(i, j, grid[i][j] == 1 ? 1 : grid[i][j] == 3 ? 3 : 0);
        foreach (int side in open)
            switch (side)
            {
                case BlockCode.Up:
                    for (int j = 3; j <= 6; j++)
                        f.Set(-1, j, 0);
                    for (int j = 1; j <= 8; j++)
                    {
                        f.Set(-2, j, 0);
                        f.Set(-3, j, 0);
                    }
                    break;
                case BlockCode.Down:
                    // Nothing under the lower door is held: the room below may be a lava or acid
                    // pool whose air reaches up to its door, so a fall through the door ends there.
                    // The way down is the pocket's ledges, where the room below takes the hero in.
                    for (int j = 3; j <= 6; j++)
                        f.Set(Size, j, 3);
                    break;
                default:
                    int c0 = side == BlockCode.Left ? -1 : Size, dc = side == BlockCode.Left ? -1 : 1;
                    for (int k = 0; k < 2; k++)
                        for (int i = 2; i <= 5; i++)
                            f.Set(i, c0 + dc * k, 0);
                    break;
            }
        // Closed sides: the neighbour's rock fills the template's door cells.
        for (int side = 0; side < 4; side++)
            if (!open.Contains(side))
                foreach (var (i, j) in DoorCells(side))
                    f.Set(i, j, 1);
        if (windows)
            foreach (var (col, outside) in ((int, int)[])[(0, -1), (Size - 1, Size)])
                for (int i = 0; i < Size; i++)
                    if (grid[i][col] != 1 && (i < 2 || i > 5))
                        f.Set(i, outside, 0);
        return f;
    }

    static IEnumerable<(int i, int j)> DoorCells(int side) => side switch
    {
        BlockCode.Up => Enumerable.Range(3, 4).Select(j => (0, j)),
        BlockCode.Down => Enumerable.Range(3, 4).Select(j => (Size - 1, j)),
        BlockCode.Left => Enumerable.Range(2, 4).Select(i => (i, 0)),
        _ => Enumerable.Range(2, 4).Select(i => (i, Size - 1)),
    };

    /// <summary>Where the hero stands when he comes in through a door (map cells).</summary>
    static IEnumerable<(int r, int c)> Entries(int[][] grid, int side)
    {
        switch (side)
        {
            case BlockCode.Up:
                foreach (int j in (int[])[2, 7])
                    yield return (Frame.Row(-2), Frame.Col(j));
                break;
            case BlockCode.Down:
                foreach (int j in PocketLedges)
                    yield return (Frame.Row(8), Frame.Col(j));
                break;
            default:
                int col = side == BlockCode.Left ? 0 : Size - 1;
                // On the door's lowest open cell (a pool's walls may raise the sill).
                for (int i = 5; i >= 2; i--)
                    if (grid[i][col] != 1 && grid[i + 1][col] == 1)
                    {
                        yield return (Frame.Row(i), Frame.Col(col));
                        break;
                    }
                break;
        }
    }

    /// <summary>The columns of the pocket's ledges (row 9 beside the lower door), where the rooms above and below meet.</summary>
    static readonly int[] PocketLedges = [1, 2, 7, 8];

    /// <summary>
    /// Whether a standing cell counts as reaching a door: in a side stub's door rows, on a ledge of
    /// the pocket above (the only standing cells of the upper stub), or on one of the room's own
    /// pocket ledges for the lower door.
    /// </summary>
    static bool InStub(int side, (int r, int c) p)
    {
        int i = N - 1 - p.r - Pad, j = p.c - Pad;
        return side switch
        {
            BlockCode.Up => i < 0,
            BlockCode.Down => i == Size - 2 && PocketLedges.Contains(j),
            BlockCode.Left => j < 0 && i >= 2 && i <= 5,
            _ => j >= Size && i >= 2 && i <= 5,
        };
    }

    /// <summary>The spots the totem can be given (an open cell over solid ground under an open cell).</summary>
    static IEnumerable<(int i, int j)> TotemSpots(int[][] g)
    {
        for (int i = 1; i < Size - 1; i++)
            for (int j = 0; j < Size; j++)
                if (g[i][j] == 0 && g[i - 1][j] == 0 && g[i + 1][j] == 1)
                    yield return (i, j);
    }

    static string Side(int s) => s switch { BlockCode.Up => "up", BlockCode.Right => "right", BlockCode.Down => "down", _ => "left" };

    static CaveProblem Problem(Frame f, bool water, (float x, float y) spawn, Box exit)
    {
        var waters = new List<Box>();
        if (water)
        {
            int top = -1, bottom = N, left = N, right = -1;
            for (int r = 0; r < N; r++)
                for (int c = 0; c < N; c++)
                    if (f.map[r][c] == 3)
                    {
                        top = Math.Max(top, r);
                        bottom = Math.Min(bottom, r);
                        left = Math.Min(left, c);
                        right = Math.Max(right, c);
                    }
            if (top >= 0)
                waters.Add(new Box(left * Cell, (right + 1) * Cell, bottom * Cell, (top + 1) * Cell));
        }
        return new CaveProblem
        {
            map = f.map,
            rows = N,
            columns = N,
            deadlyLiquid = !water,
            waters = waters,
            spawn = spawn,
            key = new Box(-10, -9, -10, -9),
            exit = exit,
        };
    }

    /// <summary>The joins with the neighbours' rock beside the room's open edge cells, then with the wall gone there.</summary>
    static IEnumerable<string> BothWalls(string code, int[][] grid, bool water, HeroArcs arcs)
    {
        var failures = Joins(code, grid, water, arcs, false).ToList();
        if (failures.Count > 0 || !OpensEdges(grid))
            return failures;
        return Joins(code, grid, water, arcs, true).Select(f => $"with windows: {f}");
    }

    /// <summary>Whether a side column is open anywhere but at its door rows.</summary>
    static bool OpensEdges(int[][] grid)
    {
        for (int i = 0; i < Size; i++)
            if ((i < 2 || i > 5) && (grid[i][0] != 1 || grid[i][Size - 1] != 1))
                return true;
        return false;
    }

    static IEnumerable<string> Joins(string code, int[][] grid, bool water, HeroArcs arcs, bool windows)
    {
        var open = Enumerable.Range(0, 4).Where(s => BlockCode.Opens(code, s)).ToArray();
        var f = Build(grid, open, windows);
        var solver = new CaveSolver(Problem(f, water, (-1, -1), new Box(-10, -9, -10, -9)), arcs);
        var spots = TotemSpots(grid).ToList();
        foreach (int a in open)
        {
            var entries = Entries(grid, a).ToList();
            if (entries.Count == 0)
            {
                yield return $"no place to stand at door {Side(a)}";
                continue;
            }
            foreach (var e in entries)
            {
                if (!solver.IsStand(e.r, e.c))
                {
                    yield return $"no floor at door {Side(a)}";
                    continue;
                }
                var reached = solver.ReachableFrom([e]);
                foreach (int b in open)
                    if (b != a && !reached.Any(p => InStub(b, p)))
                        yield return $"{Side(a)} does not reach {Side(b)}";
                foreach (var (i, j) in spots)
                    if (!reached.Contains((Frame.Row(i), Frame.Col(j))))
                        yield return $"{Side(a)} does not reach the totem spot ({i}, {j})";
            }
        }
        foreach (var (i, j) in spots)
        {
            var reached = solver.ReachableFrom([(Frame.Row(i), Frame.Col(j))]);
            foreach (int b in open)
                if (!reached.Any(p => InStub(b, p)))
                    yield return $"the totem spot ({i}, {j}) does not reach {Side(b)}";
        }
    }

    // ----- the start and end rooms

    /// <summary>The portal's point in a block of each block row, relative to the block's lower-left corner.</summary>
    static IEnumerable<(float x, float y)> PortalPoints()
    {
        int rows = CaveGeometry.blockNumY * 10;
        for (int linha = 0; linha < CaveGeometry.blockNumY; linha++)
        {
            var at = CaveProblem.ToMap(SpawnManager.EntryPoint(linha, 0), CaveGeometry.x_inicial, CaveGeometry.y_inicial);
            yield return (at.x, at.y - (rows - 10 - 10 * linha) * Cell);
        }
    }

    static IEnumerable<string> PortalRoom(string code, int[][] template, HeroArcs arcs)
    {
        var grid = Copy(template);
        // Where nothing may be placed stays open for the hero (set-aside cells).
        for (int i = 0; i < Size; i++)
            for (int j = 0; j < Size; j++)
                if (grid[i][j] != 1)
                    grid[i][j] = 0;
        var seen = new HashSet<string>();
        foreach (var (px, py) in PortalPoints())
        {
            var at = (x: Frame.Col(0) * Cell + px, y: Frame.Row(Size - 1) * Cell + py);
            if (code == BlockCode.End)
            {
                var exit = Box.Around(at.x, at.y, RunObjects.PortalBoxSize.X, RunObjects.PortalBoxSize.Y);
                for (int side = 0; side < 4; side++)
                {
                    var f = Build(grid, [side]);
                    var solver = new CaveSolver(Problem(f, false, (-1, -1), exit), arcs);
                    bool any = false;
                    foreach (var e in Entries(grid, side))
                    {
                        any = true;
                        if (!Touches(solver, e, exit, arcs) && seen.Add($"door {Side(side)}"))
                            yield return $"from door {Side(side)} the exit cannot be reached";
                    }
                    if (!any && seen.Add($"floor {Side(side)}"))
                        yield return $"no place to stand at door {Side(side)}";
                }
            }
            else
            {
                for (int set = 1; set < 16; set++)
                {
                    var open = Enumerable.Range(0, 4).Where(s => (set >> s & 1) == 1).ToArray();
                    var f = Build(grid, open);
                    var reached = new CaveSolver(Problem(f, false, at, new Box(-10, -9, -10, -9)), arcs).Reachable();
                    foreach (int b in open)
                        if (!reached.Any(p => InStub(b, p)) && seen.Add($"{set} {b}"))
                            yield return $"with doors {string.Join(",", open.Select(Side))} open the start does not reach {Side(b)}";
                }
            }
            // A start room is also a crossing that opens on all four sides; the end rooms are held to the same.
            foreach (string f in BothWalls(BlockCode.Start, template, false, arcs))
                if (seen.Add(f))
                    yield return f;
        }
    }

    /// <summary>Whether from standing in a cell the hero touches the exit's trigger (standing in it or on the way).</summary>
    static bool Touches(CaveSolver solver, (int r, int c) from, Box exit, HeroArcs arcs)
    {
        foreach (var (r, c) in solver.ReachableFrom([from]))
            if (exit.Overlaps(arcs.Body(((c + 0.5f) * Cell, r * Cell + arcs.tuning.soleDepth))))
                return true;
        return false;
    }

    static int[][] Copy(int[][] g) => g.Select(row => (int[])row.Clone()).ToArray();
}
