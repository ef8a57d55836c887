namespace Delvora.Game.LevelGen.Solver;

/// <summary>One move of a route, with the points (map space) the hero's origin passes.</summary>
public sealed record RouteStep(string kind, IReadOnlyList<(float x, float y)> points, bool takesTotem);

/// <summary>
/// The verdict on a cave: solvable with the route start → totem → exit, or not, with how far the
/// search got. A cave without a route is proved unsolvable for the moves the solver knows (every
/// place reachable by them was searched); it claims nothing about tricks outside them.
/// </summary>
public sealed class SolveResult
{
    public bool solvable;
    public bool totemReached;
    /// <summary>Places searched (standing or hanging, before and after the totem).</summary>
    public int searched;
    public List<RouteStep> route = new();

    public int Moves => route.Count;

    /// <summary>The route's length in world units (the path of the hero's origin).</summary>
    public float Length
    {
        get
        {
            float total = 0;
            foreach (var step in route)
                for (int i = 1; i < step.points.Count; i++)
                {
                    float dx = step.points[i].x - step.points[i - 1].x, dy = step.points[i].y - step.points[i - 1].y;
                    total += MathF.Sqrt(dx * dx + dy * dy);
                }
            return total;
        }
    }

    public string Verdict => solvable ? $"solvable: {Moves} moves, {Length:0.0} units"
        : totemReached ? $"unsolvable: the totem can be taken but the exit cannot be reached ({searched} places searched)"
        : $"unsolvable: the totem cannot be reached ({searched} places searched)";
}

/// <summary>
/// Proves a built cave can be finished with the hero's real moves: a breadth-first search from where
/// he appears over the places he can stand on (a cell open for his body over a solid one) and hang at
/// (a cell beside a wall, in the air), joined by walks and by the simulated arcs of
/// <see cref="HeroArcs"/>, each tested against the map cell by cell; an arc ends where his body
/// first meets a solid cell: on a floor he stands, against a wall he hangs, under a ceiling or in a
/// deadly liquid the arc is given up. The search runs twice over, before and after the totem key is
/// taken (his body over the key's trigger for two steps, or standing in it), and ends when he touches
/// the exit portal's trigger holding the key.
/// </summary>
public sealed class CaveSolver
{
    const float Cell = HeroArcs.Cell;
    const int StandKind = 0;

    readonly CaveProblem p;
    readonly HeroArcs arcs;
    readonly HeroTuning t;
    readonly int states;
    readonly List<Move>?[] moves;

    sealed class Move
    {
        public required string kind;
        public HeroArc? arc;
        public int fromCellR, fromCellC;
        public int to = -1;
        public int stop;
        public int keyAt = -1, exitFirst = -1, exitAfterKey = -1;
        public (float x, float y) endPoint;
        public (float x, float y)[]? walk;
    }

    /// <summary>
    /// Rows and columns of rock around the map in <see cref="blocked"/>. An arc that starts on the map
    /// ends at the first blocked cell it sweeps, and one step sweeps far less than this, so no arc from
    /// the map reads past the padding.
    /// </summary>
    const int Pad = 6;
    readonly int width;
    /// <summary>1 where the hero's body cannot be (rock, a deadly liquid, outside the map), rows bottom first, padded.</summary>
    readonly byte[] blocked;
    /// <summary>Each arc's swept cells as steps in <see cref="blocked"/>, by arc id, made when first needed.</summary>
    int[]?[] offsets = [];
    /// <summary>The places the moves of the place being listed reach (stamped with <see cref="generation"/>).</summary>
    readonly int[] mark;
    int generation;

    public CaveSolver(CaveProblem problem, HeroArcs? heroArcs = null)
    {
        p = problem;
        arcs = heroArcs ?? HeroArcs.Game;
        t = arcs.tuning;
        states = p.rows * p.columns * 3;
        moves = new List<Move>?[states];
        mark = new int[states];
        width = p.columns + 2 * Pad;
        blocked = new byte[(p.rows + 2 * Pad) * width];
        for (int r = -Pad; r < p.rows + Pad; r++)
            for (int c = -Pad; c < p.columns + Pad; c++)
                blocked[(r + Pad) * width + c + Pad] = p.Blocked(r, c) ? (byte)1 : (byte)0;
    }

    int[] Offsets(HeroArc arc)
    {
        if (arc.id < 0)
            return Steps(arc);
        if (arc.id >= offsets.Length)
            Array.Resize(ref offsets, Math.Max(HeroArcs.ArcCount, arc.id + 1));
        return offsets[arc.id] ??= Steps(arc);
    }

    int[] Steps(HeroArc arc)
    {
        var o = new int[arc.cells.Length];
        for (int i = 0; i < o.Length; i++)
            o[i] = arc.cells[i].dr * width + arc.cells[i].dc;
        return o;
    }

    public static SolveResult Solve(CaveProblem problem, HeroArcs? heroArcs = null) => new CaveSolver(problem, heroArcs).Solve();

    // ----- places

    int Stand(int r, int c) => (r * p.columns + c) * 3 + StandKind;
    int Wall(int r, int c, int side) => (r * p.columns + c) * 3 + (side < 0 ? 1 : 2);
    static int Kind(int state) => state % 3;
    (int r, int c) CellOf(int state) => (state / 3 / p.columns, state / 3 % p.columns);

    public bool IsStand(int r, int c) => r >= 0 && c >= 0 && r < p.rows && c < p.columns && !p.Blocked(r, c) && p.Solid(r - 1, c);

    /// <summary>Hanging at a wall, or standing when there is a floor under him.</summary>
    int WallOrStand(int r, int c, int side)
    {
        if (r < 0 || c < 0 || r >= p.rows || c >= p.columns || p.Blocked(r, c))
            return -1;
        if (p.Solid(r - 1, c))
            return Stand(r, c);
        return p.Solid(r, c + side) ? Wall(r, c, side) : -1;
    }

    (float x, float y) Origin(int state)
    {
        var (r, c) = CellOf(state);
        return Kind(state) switch
        {
            StandKind => (c * Cell + Cell / 2, r * Cell + t.soleDepth),
            1 => (c * Cell + t.halfWidth, r * Cell + HeroArcs.WallSoles + t.soleDepth),
            _ => (c * Cell + Cell - t.halfWidth, r * Cell + HeroArcs.WallSoles + t.soleDepth),
        };
    }

    /// <summary>Every place reachable from the start, ignoring the totem (for tests and pictures).</summary>
    public HashSet<(int r, int c)> Reachable() => Cells(Search(SpawnMoves().Where(m => m.to >= 0).Select(m => m.to)));

    /// <summary>
    /// Every place reachable from where the totem can be taken (for finding why the exit cannot be
    /// reached); empty when the totem cannot be taken.
    /// </summary>
    public HashSet<(int r, int c)> ReachableAfterTotem()
    {
        var seen = Search(SpawnMoves().Where(m => m.to >= 0).Select(m => m.to));
        var taken = new List<int>();
        foreach (var m in SpawnMoves())
            if (m.keyAt >= 0 && m.to >= 0)
                taken.Add(m.to);
        for (int s = 0; s < states; s++)
        {
            if (!seen[s])
                continue;
            if (p.key.Overlaps(arcs.Body(Origin(s))))
                taken.Add(s);
            foreach (var m in Moves(s))
                if (m.keyAt >= 0 && m.to >= 0)
                    taken.Add(m.to);
        }
        return Cells(Search(taken));
    }

    /// <summary>Every place reachable from standing in the given cells (those he can stand in).</summary>
    public HashSet<(int r, int c)> ReachableFrom(IEnumerable<(int r, int c)> standing) =>
        Cells(Search(standing.Where(p => IsStand(p.r, p.c)).Select(p => Stand(p.r, p.c))));

    bool[] Search(IEnumerable<int> from)
    {
        var seen = new bool[states];
        var queue = new Queue<int>();
        foreach (int s in from)
            if (!seen[s])
            {
                seen[s] = true;
                queue.Enqueue(s);
            }
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            foreach (var m in Moves(s))
                if (m.to >= 0 && !seen[m.to])
                {
                    seen[m.to] = true;
                    queue.Enqueue(m.to);
                }
        }
        return seen;
    }

    HashSet<(int r, int c)> Cells(bool[] seen)
    {
        var cells = new HashSet<(int, int)>();
        for (int s = 0; s < states; s++)
            if (seen[s] && Kind(s) == StandKind)
                cells.Add(CellOf(s));
        return cells;
    }

    /// <summary>The standing places one move reaches from standing in cell (r, c).</summary>
    public HashSet<(int r, int c)> OneMoveFrom(int r, int c)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var m in Moves(Stand(r, c)))
            if (m.to >= 0 && Kind(m.to) == StandKind)
                cells.Add(CellOf(m.to));
        return cells;
    }

    /// <summary>Where one arc from cell (r, c) first sets the hero down standing, or null (a wall, a ceiling, a liquid, or no landing).</summary>
    public (int r, int c)? LandingOf(HeroArc arc, int r, int c)
    {
        generation++;
        return Follow(arc, r, c) is { to: >= 0 } m && Kind(m.to) == StandKind ? CellOf(m.to) : null;
    }

    /// <summary>Where one arc from hanging in cell (r, c) first sets the hero down standing, or null.</summary>
    public (int r, int c)? LandingFromWall(HeroArc arc, int r, int c) => LandingOf(arc, r, c);

    // ----- the search

    public SolveResult Solve()
    {
        var result = new SolveResult();
        int nodes = states * 2;
        var parentMove = new Move?[nodes];
        var parentNode = new int[nodes];
        var seen = new bool[nodes];
        var queue = new Queue<int>();
        Move? goal = null;
        int goalFrom = -1;

        void Push(int node, Move m, int from)
        {
            if (seen[node])
                return;
            seen[node] = true;
            parentMove[node] = m;
            parentNode[node] = from;
            queue.Enqueue(node);
        }

        foreach (var m in SpawnMoves())
        {
            if (m.keyAt >= 0 && m.exitAfterKey >= 0)
            {
                goal = m;
                break;
            }
            if (m.to >= 0)
                Push(m.to * 2 + (m.keyAt >= 0 ? 1 : 0), m, -1);
        }
        while (goal == null && queue.Count > 0)
        {
            int node = queue.Dequeue();
            int s = node / 2;
            bool key = node % 2 == 1;
            if (key)
                result.totemReached = true;
            var body = arcs.Body(Origin(s));
            if (!key && p.key.Overlaps(body))
            {
                Push(node + 1, new Move { kind = "totem", to = s, endPoint = Origin(s), walk = [Origin(s)] }, node);
                continue;
            }
            if (key && p.exit.Overlaps(body))
            {
                goal = new Move { kind = "exit", to = -1, endPoint = Origin(s), walk = [Origin(s)] };
                goalFrom = node;
                break;
            }
            foreach (var m in Moves(s))
            {
                if ((key && m.exitFirst >= 0) || (m.keyAt >= 0 && m.exitAfterKey >= 0))
                {
                    goal = m;
                    goalFrom = node;
                    break;
                }
                if (m.to >= 0)
                    Push(m.to * 2 + (key || m.keyAt >= 0 ? 1 : 0), m, node);
            }
        }
        for (int i = 0; i < nodes; i++)
            if (seen[i])
                result.searched++;
        if (goal == null)
            return result;

        result.solvable = true;
        result.totemReached = true;
        var steps = new List<RouteStep>();
        var (move, from) = (goal, goalFrom);
        bool keyAfter = true;
        while (true)
        {
            bool keyBefore = from >= 0 && from % 2 == 1;
            steps.Add(new RouteStep(move.kind, Points(move), keyAfter && !keyBefore && (move.kind == "totem" || move.keyAt >= 0)));
            keyAfter = keyBefore;
            if (from < 0)
                break;
            move = parentMove[from]!;
            from = parentNode[from];
        }
        steps.Reverse();
        result.route = steps;
        return result;
    }

    List<(float x, float y)> Points(Move m)
    {
        if (m.walk != null)
            return m.walk.ToList();
        var list = new List<(float x, float y)>();
        float ox = m.fromCellC * Cell, oy = m.fromCellR * Cell;
        for (int i = 0; i <= m.stop; i++)
            list.Add((m.arc!.samples[i].x + ox, m.arc.samples[i].y + oy));
        if (m.to >= 0)
            list.Add(m.endPoint);
        return list;
    }

    // ----- moves

    IEnumerable<Move> SpawnMoves()
    {
        generation++;
        int r0 = (int)MathF.Floor(p.spawn.y / Cell), c0 = (int)MathF.Floor(p.spawn.x / Cell);
        var start = new HeroStart
        {
            x = p.spawn.x - c0 * Cell,
            y = p.spawn.y - r0 * Cell,
            direction = 1,
            bodyLeavesX = float.NaN,
            feetLeaveX = float.NaN,
        };
        var inputs = new[]
        {
            HeroInput.Hold(0), HeroInput.Hold(-1), HeroInput.Hold(1),
            HeroInput.Switch(-1, 10, 0), HeroInput.Switch(1, 10, 0), HeroInput.Switch(-1, 20, 0), HeroInput.Switch(1, 20, 0),
        };
        foreach (var input in inputs)
            if (Follow(arcs.Make("appear", start, input), r0, c0) is { } m)
                yield return m;
    }

    List<Move> Moves(int s)
    {
        if (moves[s] is { } known)
            return known;
        generation++;
        var list = new List<Move>();
        var (r, c) = CellOf(s);
        if (Kind(s) == StandKind)
        {
            foreach (int d in (int[])[-1, 1])
                if (IsStand(r, c + d))
                {
                    var a = Origin(s);
                    var b = Origin(Stand(r, c + d));
                    var walk = new Move { kind = "walk", to = Stand(r, c + d), endPoint = b, walk = [a, b] };
                    var swept = (MathF.Min(a.x, b.x) - t.halfWidth, MathF.Max(a.x, b.x) + t.halfWidth, a.y - t.soleDepth, a.y + t.bodyTop);
                    if (p.key.Overlaps(swept))
                        walk.keyAt = 0;
                    if (p.exit.Overlaps(swept))
                        walk.exitFirst = walk.exitAfterKey = 0;
                    FirstTo(walk.to);
                    list.Add(walk);
                }
            float surface = p.Surface(r, c);
            foreach (var arc in float.IsNaN(surface) ? arcs.standing : arcs.InWater(0, surface - r * Cell))
                Add(list, arc, r, c);
            foreach (int d in (int[])[-1, 1])
            {
                if (p.Blocked(r, c + d) || p.Solid(r - 1, c + d))
                    continue;
                bool runway = true;
                for (int k = 1; k <= arcs.runUpCells && runway; k++)
                    runway = IsStand(r, c - d * k);
                int i = d > 0 ? 1 : 0;
                foreach (var arc in arcs.walkOff[i])
                    if (runway || arc.kind != "run-off")
                        Add(list, arc, r, c);
                if (runway)
                    foreach (var arc in arcs.running[i])
                        Add(list, arc, r, c);
            }
        }
        else
        {
            int side = Kind(s) == 1 ? -1 : 1;
            int i = side > 0 ? 1 : 0;
            int below = WallOrStand(r - 1, c, side);
            if (below >= 0)
                list.Add(new Move { kind = "slide", to = below, endPoint = Origin(below), walk = [Origin(s), Origin(below)] });
            else if (!p.Blocked(r - 1, c) && !p.Solid(r - 1, c + side))
                foreach (var arc in arcs.wallDrops[i])
                    Add(list, arc, r, c);
            float surface = p.Surface(r, c);
            foreach (var arc in float.IsNaN(surface) ? arcs.wallJumps[i] : arcs.InWater(side, surface - r * Cell))
                Add(list, arc, r, c);
        }
        moves[s] = list;
        return list;
    }

    void Add(List<Move> list, HeroArc arc, int r, int c)
    {
        if (Follow(arc, r, c) is { } m)
            list.Add(m);
    }

    /// <summary>Plays an arc from cell (r0, c0) until the body first meets a blocked cell, and says where it ends.</summary>
    Move? Follow(HeroArc arc, int r0, int c0)
    {
        var (to, stop) = End(arc, r0, c0);
        if (to >= 0 && arc.shadow != null && !SameFloor(to, End(arc.shadow, r0, c0).to))
            to = -1;
        float ox = c0 * Cell, oy = r0 * Cell;
        int keyAt = -1, exitFirst = -1, exitAfterKey = -1;
        // The triggers, where the arc comes near them.
        bool nearKey = Near(arc, ox, oy, p.key), nearExit = Near(arc, ox, oy, p.exit);
        if (nearKey || nearExit)
        {
            bool lastOnKey = false;
            for (int i = 0; i <= stop; i++)
            {
                var b = arcs.Body((arc.samples[i].x + ox, arc.samples[i].y + oy));
                if (nearKey && keyAt < 0)
                {
                    bool on = p.key.Overlaps(b);
                    if (on && lastOnKey)
                        keyAt = i;
                    lastOnKey = on;
                }
                if (nearExit && p.exit.Overlaps(b))
                {
                    if (exitFirst < 0)
                        exitFirst = i;
                    if (keyAt >= 0 && exitAfterKey < 0)
                        exitAfterKey = i;
                }
            }
        }
        if (to < 0 && exitFirst < 0)
            return null;
        // A plain move to a place an earlier move of the same place reaches adds nothing to the search.
        if (keyAt < 0 && exitFirst < 0 && !FirstTo(to))
            return null;
        var m = new Move
        {
            kind = arc.kind,
            arc = arc,
            fromCellR = r0,
            fromCellC = c0,
            to = to,
            stop = stop,
            keyAt = keyAt,
            exitFirst = exitFirst,
            exitAfterKey = exitAfterKey,
        };
        if (to >= 0)
            m.endPoint = Origin(to);
        return m;
    }

    /// <summary>True the first time a place is reached by the moves of the place being listed.</summary>
    bool FirstTo(int to)
    {
        if (to < 0)
            return true;
        if (mark[to] == generation)
            return false;
        mark[to] = generation;
        return true;
    }

    /// <summary>The same place, or two standing places side by side on one floor.</summary>
    bool SameFloor(int a, int b)
    {
        if (a == b)
            return true;
        if (b < 0 || Kind(a) != StandKind || Kind(b) != StandKind)
            return false;
        var (ra, ca) = CellOf(a);
        var (rb, cb) = CellOf(b);
        return ra == rb && Math.Abs(ca - cb) == 1;
    }

    (int to, int stop) End(HeroArc arc, int r0, int c0)
    {
        if (r0 >= 0 && r0 < p.rows && c0 >= 0 && c0 < p.columns)
        {
            var o = Offsets(arc);
            int at = (r0 + Pad) * width + c0 + Pad;
            for (int i = 0; i < o.Length; i++)
                if (blocked[at + o[i]] != 0)
                {
                    int first = arc.cells[i].first;
                    return (Resolve(arc, first, r0, c0), first - 1);
                }
            return (-1, arc.samples.Length - 1);
        }
        foreach (var (dr, dc, first) in arc.cells)
            if (p.Blocked(r0 + dr, c0 + dc))
                return (Resolve(arc, first, r0, c0), first - 1);
        return (-1, arc.samples.Length - 1);
    }

    bool Near(HeroArc arc, float ox, float oy, Box b) =>
        arc.minX + ox < b.x1 && arc.maxX + ox > b.x0 && arc.minY + oy < b.y1 && arc.maxY + oy > b.y0;

    /// <summary>What happens in the step where the body first meets a blocked cell.</summary>
    int Resolve(HeroArc arc, int i, int r0, int c0)
    {
        if (!arc.airborne[i])
            return -1;
        float ox = c0 * Cell, oy = r0 * Cell;
        var a = (x: arc.samples[i - 1].x + ox, y: arc.samples[i - 1].y + oy);
        var b = (x: arc.samples[i].x + ox, y: arc.samples[i].y + oy);
        var pa = arcs.Body(a);
        var pb = arcs.Body(b);
        var sa = arcs.Sole(a);
        var sb = arcs.Sole(b);
        if (b.y < a.y)
        {
            // Falling straight at the first place: the first row under the sole that holds a floor
            // (a corner only under the bevel lets him slide past it).
            int cx0 = HeroArcs.Floor(sa.x0), cx1 = HeroArcs.Floor(sa.x1);
            for (int row = HeroArcs.Floor(sa.y0); row >= HeroArcs.Floor(sb.y0); row--)
            {
                int best = -1;
                for (int col = cx0; col <= cx1; col++)
                {
                    if (p.Deadly(row, col))
                        return -1;
                    if (p.Solid(row, col) && (best < 0 || Math.Abs(col - HeroArcs.Floor(a.x)) < Math.Abs(best - HeroArcs.Floor(a.x))))
                        best = col;
                }
                if (best >= 0)
                    return IsStand(row + 1, best) ? Stand(row + 1, best) : -1;
            }
        }
        else if (b.y > a.y)
        {
            int cx0 = HeroArcs.Floor(pa.x0), cx1 = HeroArcs.Floor(pa.x1);
            for (int row = HeroArcs.Floor(pa.y1); row <= HeroArcs.Floor(pb.y1); row++)
                for (int col = cx0; col <= cx1; col++)
                    if (p.Blocked(row, col))
                        return -1;
        }
        // Moving sideways at the new height: the first column beside him that holds a wall; a corner
        // that meets only the bevel lifts him onto it.
        int side = Math.Sign(b.x - a.x);
        if (side == 0)
            return -1;
        int ry0 = HeroArcs.Floor(pb.y0), ry1 = HeroArcs.Floor(pb.y1);
        int from = HeroArcs.Floor(side > 0 ? pa.x1 : pa.x0), until = HeroArcs.Floor(side > 0 ? pb.x1 : pb.x0);
        for (int col = from; col != until + side; col += side)
            for (int row = ry0; row <= ry1; row++)
            {
                if (p.Deadly(row, col))
                    return -1;
                if (p.Solid(row, col))
                {
                    int hang = HeroArcs.Floor(b.y - t.soleDepth - HeroArcs.WallSoles);
                    return WallOrStand(hang, col - side, side);
                }
            }
        int sy = HeroArcs.Floor(sb.y0);
        int sfrom = HeroArcs.Floor(side > 0 ? sa.x1 : sa.x0), suntil = HeroArcs.Floor(side > 0 ? sb.x1 : sb.x0);
        for (int col = sfrom; col != suntil + side; col += side)
            if (p.Solid(sy, col))
                return IsStand(sy + 1, col) ? Stand(sy + 1, col) : -1;
        return -1;
    }
}
