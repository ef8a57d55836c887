namespace Delvora.Game.LevelGen.Solver;

/// <summary>
/// One move the hero can make from a canonical place in a cell, simulated once in free flight: the
/// origin after every fixed step (relative to the lower-left corner of the cell he starts in), and
/// every cell his body sweeps, in the order it first sweeps them, so a cave can be tested against
/// it cell by cell.
/// </summary>
public sealed class HeroArc
{
    public required string kind;
    public required HeroStart start;
    public required HeroInput input;
    public required (float x, float y)[] samples;
    public required bool[] airborne;
    /// <summary>Swept cells relative to the start cell, with the transition (sample i − 1 to i) that first sweeps them.</summary>
    public required (short dr, short dc, short first)[] cells;
    public float minX, maxX, minY, maxY;
    /// <summary>The range of <see cref="cells"/>' row and column steps.</summary>
    public int minDr, maxDr, minDc, maxDc;
    /// <summary>A number unique to this arc (for a solver's tables of it).</summary>
    public int id;
    /// <summary>The same arc a little short (its sideways travel cut by <see cref="HeroArcs.Margin"/>): a move counts only when both land in the same place, so a frame's difference in timing cannot lose it.</summary>
    public HeroArc? shadow;
}

/// <summary>
/// The families of moves the solver tries, built from <see cref="HeroMotion"/>: from a standing
/// place, jumps from rest with the direction held, let go, turned or given late, short hops, running
/// jumps and late (grace-time) jumps from a ledge's edge and walks off it; from a wall, wall jumps away
/// with the later steering held away, back or let go, and drops from the wall's foot.
/// </summary>
public sealed class HeroArcs
{
    public const float Cell = CaveGeometry.CellSize;
    /// <summary>A body that touches a cell's face does not count as inside it.</summary>
    public const float Skin = 0.005f;
    public const int MaxSteps = 170;
    /// <summary>The share of an arc's sideways travel its shadow gives up.</summary>
    public const float Margin = 0.02f;
    /// <summary>The hero hangs on a wall with his soles this far above the cell's floor.</summary>
    public const float WallSoles = 0.03f;

    public readonly HeroTuning tuning;
    readonly HeroMotion motion;
    static int arcCount;

    /// <summary>How many arcs have been made (every arc's <see cref="HeroArc.id"/> is below it).</summary>
    public static int ArcCount => Volatile.Read(ref arcCount);

    /// <summary>Standing jumps from the middle of a cell (both directions).</summary>
    public readonly HeroArc[] standing;
    /// <summary>Running jumps and walks off a ledge's edge, by direction (index 0 left, 1 right).</summary>
    public readonly HeroArc[][] running, walkOff;
    /// <summary>Wall jumps and drops, by wall side (index 0 a wall on the left, 1 on the right).</summary>
    public readonly HeroArc[][] wallJumps, wallDrops;
    /// <summary>Cells of flat floor a run needs behind the take-off cell to reach full speed.</summary>
    public readonly int runUpCells;

    public static HeroArcs Game { get; } = new(HeroTuning.Game);

    public HeroArcs(HeroTuning tuning)
    {
        this.tuning = tuning;
        motion = new HeroMotion(tuning);
        runUpCells = RunUpCells();
        float mid = Cell / 2, soles = tuning.soleDepth;
        var rest = new HeroStart { x = mid, y = soles, grounded = true, direction = 1, bodyLeavesX = float.NaN, feetLeaveX = float.NaN };
        standing = Standing("jump", rest);

        running = new HeroArc[2][];
        walkOff = new HeroArc[2][];
        foreach (int d in (int[])[-1, 1])
        {
            float face = d > 0 ? Cell : 0;
            var edge = new HeroStart
            {
                x = face + d * (tuning.feetHalf - 0.01f),
                y = soles,
                vx = d * tuning.speed,
                horizontal = d,
                direction = d,
                grounded = true,
                bodyLeavesX = face + d * tuning.halfWidth,
                feetLeaveX = face + d * tuning.feetHalf,
                held = (sbyte)d,
            };
            var run = new List<HeroArc>();
            foreach (int release in (int[])[int.MaxValue, 9])
            {
                run.Add(Make("run-jump", edge, HeroInput.Hold(d, 0, release), kept: true));
                foreach (int k in (int[])[10, 20, 32])
                    run.Add(Make("run-jump", edge, HeroInput.Switch(d, k, 0, 0, release), kept: true));
                run.Add(Make("run-jump", edge, HeroInput.Switch(d, 22, -d, 0, release), kept: true));
            }
            // Late jumps: pressed after the feet left the edge, inside the grace time.
            foreach (int late in (int[])[4, 7])
            {
                run.Add(Make("late-jump", edge, HeroInput.Hold(d, late), kept: true));
                run.Add(Make("late-jump", edge, HeroInput.Switch(d, late + 16, 0, late), kept: true));
            }
            running[d > 0 ? 1 : 0] = run.ToArray();

            var off = new List<HeroArc>
            {
                Make("run-off", edge, HeroInput.Hold(d), kept: true),
                Make("run-off", edge, HeroInput.Switch(d, 3, 0), kept: true),
                Make("run-off", edge, HeroInput.Switch(d, 8, -d), kept: true),
            };
            var still = rest with
            {
                direction = d,
                bodyLeavesX = face + d * tuning.halfWidth,
                feetLeaveX = face + d * tuning.feetHalf,
            };
            off.Add(Make("step-off", still, HeroInput.Hold(d), kept: true));
            foreach (int k in (int[])[18, 24, 34])
                off.Add(Make("step-off", still, HeroInput.Switch(d, k, 0), kept: true));
            off.Add(Make("step-off", still, HeroInput.Switch(d, 22, -d), kept: true));
            walkOff[d > 0 ? 1 : 0] = off.ToArray();
        }

        wallJumps = new HeroArc[2][];
        wallDrops = new HeroArc[2][];
        foreach (int s in (int[])[-1, 1])
        {
            var hang = new HeroStart
            {
                x = s > 0 ? Cell - tuning.halfWidth : tuning.halfWidth,
                y = WallSoles + soles,
                vy = tuning.maxFallSpeed,
                horizontal = s,
                direction = s,
                wallSide = s,
                held = (sbyte)s,
                bodyLeavesX = float.NaN,
                feetLeaveX = float.NaN,
            };
            wallJumps[s > 0 ? 1 : 0] = WallJumps(hang);
            var drop = hang with { wallSide = 0 };
            wallDrops[s > 0 ? 1 : 0] =
            [
                Make("wall-drop", drop, HeroInput.Hold(s), kept: true),
                Make("wall-drop", drop, HeroInput.Hold(0), kept: true),
                Make("wall-drop", drop, HeroInput.Hold(-s), kept: true),
                Make("wall-drop", drop, HeroInput.Switch(-s, 10, s), kept: true),
            ];
        }
    }

    HeroArc[] Standing(string kind, HeroStart rest)
    {
        var stand = new List<HeroArc>();
        foreach (int release in (int[])[int.MaxValue, 9, 4])
        {
            stand.Add(Make(kind, rest, HeroInput.Hold(0, 0, release), kept: true));
            foreach (int d in (int[])[-1, 1])
            {
                var s = rest with { direction = d };
                stand.Add(Make(kind, s, HeroInput.Hold(d, 0, release), kept: true));
                foreach (int k in (int[])[8, 16, 28])
                    stand.Add(Make(kind, s, HeroInput.Switch(d, k, 0, 0, release), kept: true));
                foreach (int k in (int[])[14, 26])
                    stand.Add(Make(kind, s, HeroInput.Switch(d, k, -d, 0, release), kept: true));
                foreach (int k in (int[])[10, 22, 34])
                    stand.Add(Make(kind, s, HeroInput.Switch(0, k, d, 0, release), kept: true));
            }
        }
        return stand.ToArray();
    }

    HeroArc[] WallJumps(HeroStart hang)
    {
        int s = hang.wallSide;
        var jumps = new List<HeroArc>();
        foreach (int release in (int[])[int.MaxValue, 8])
        {
            jumps.Add(Make("wall-jump", hang, HeroInput.Hold(-s, 0, release), kept: true));
            jumps.Add(Make("wall-jump", hang, HeroInput.Hold(s, 0, release), kept: true));
            jumps.Add(Make("wall-jump", hang, HeroInput.Hold(0, 0, release), kept: true));
            jumps.Add(Make("wall-jump", hang, HeroInput.Switch(-s, 14, s, 0, release), kept: true));
            jumps.Add(Make("wall-jump", hang, HeroInput.Switch(-s, 24, 0, 0, release), kept: true));
            jumps.Add(Make("wall-jump", hang, HeroInput.Switch(0, 10, -s, 0, release), kept: true));
        }
        return jumps.ToArray();
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<(int side, int depth), HeroArc[]> inWater = new();

    /// <summary>
    /// Jumps standing (side 0) or wall jumps (side −1, 1) in water whose surface stands
    /// <paramref name="depth"/> above the cell's floor, taken a little lower (to a tenth of a unit,
    /// rounded down), so the few arcs of each depth serve every pool.
    /// </summary>
    public HeroArc[] InWater(int side, float depth)
    {
        int key = (int)MathF.Floor(depth * 10);
        return inWater.GetOrAdd((side, key), k =>
        {
            float surface = k.depth / 10f;
            if (k.side == 0)
                return Standing("swim-jump", new HeroStart
                {
                    x = Cell / 2,
                    y = tuning.soleDepth,
                    grounded = true,
                    direction = 1,
                    bodyLeavesX = float.NaN,
                    feetLeaveX = float.NaN,
                    inWater = true,
                    waterSurface = surface,
                });
            var hang = new HeroStart
            {
                x = k.side > 0 ? Cell - tuning.halfWidth : tuning.halfWidth,
                y = WallSoles + tuning.soleDepth,
                vy = tuning.maxFallSpeed,
                horizontal = k.side,
                direction = k.side,
                wallSide = k.side,
                held = (sbyte)k.side,
                bodyLeavesX = float.NaN,
                feetLeaveX = float.NaN,
                inWater = true,
                waterSurface = surface,
            };
            return WallJumps(hang);
        });
    }

    /// <summary>A move from any start, simulated now (the hero's first fall from where he appears); not kept.</summary>
    public HeroArc Make(string kind, HeroStart start, HeroInput input) => Make(kind, start, input, kept: false);

    /// <summary>Kept arcs (the families) get an id a solver can keep tables by; the one-off arcs of a spawn do not.</summary>
    HeroArc Make(string kind, HeroStart start, HeroInput input, bool kept)
    {
        var samples = new List<(float x, float y)> { (start.x, start.y) };
        var air = new List<bool> { !start.grounded };
        motion.Run(start, input, MaxSteps, samples, air);
        var arc = Sweep(kind, start, input, samples.ToArray(), air.ToArray(), kept);
        var shorter = samples.Select(p => (start.x + (p.x - start.x) * (1 - Margin), p.y)).ToArray();
        arc.shadow = Sweep(kind, start, input, shorter, arc.airborne, kept);
        return arc;
    }

    HeroArc Sweep(string kind, HeroStart start, HeroInput input, (float x, float y)[] arr, bool[] air, bool kept)
    {
        var cells = new List<(short, short, short)>();
        var seen = new HashSet<(int, int)>();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 1; i < arr.Length; i++)
        {
            var (x0, x1, y0, y1) = Swept(arr[i - 1], arr[i]);
            minX = MathF.Min(minX, x0);
            maxX = MathF.Max(maxX, x1);
            minY = MathF.Min(minY, y0);
            maxY = MathF.Max(maxY, y1);
            foreach (var box in (ReadOnlySpan<(float x0, float x1, float y0, float y1)>)[(x0, x1, y0, y1), SweptSole(arr[i - 1], arr[i])])
                for (int r = Floor(box.y0); r <= Floor(box.y1); r++)
                    for (int c = Floor(box.x0); c <= Floor(box.x1); c++)
                        if (seen.Add((r, c)))
                            cells.Add(((short)r, (short)c, (short)i));
        }
        return new HeroArc
        {
            id = kept ? Interlocked.Increment(ref arcCount) - 1 : -1,
            minDr = cells.Count == 0 ? 0 : cells.Min(x => x.Item1),
            maxDr = cells.Count == 0 ? 0 : cells.Max(x => x.Item1),
            minDc = cells.Count == 0 ? 0 : cells.Min(x => x.Item2),
            maxDc = cells.Count == 0 ? 0 : cells.Max(x => x.Item2),
            kind = kind,
            start = start,
            input = input,
            samples = arr,
            airborne = air,
            cells = cells.ToArray(),
            minX = minX,
            maxX = maxX,
            minY = minY,
            maxY = maxY,
        };
    }

    /// <summary>The body's box at an origin above its bevelled sole, shrunk by the skin.</summary>
    public (float x0, float x1, float y0, float y1) Body((float x, float y) p) =>
        (p.x - tuning.halfWidth + Skin, p.x + tuning.halfWidth - Skin, p.y - tuning.soleDepth + tuning.soleBevel + Skin, p.y + tuning.bodyTop - Skin);

    /// <summary>The sole under the bevel: as wide as the feet.</summary>
    public (float x0, float x1, float y0, float y1) Sole((float x, float y) p) =>
        (p.x - tuning.feetHalf + Skin, p.x + tuning.feetHalf - Skin, p.y - tuning.soleDepth + Skin, p.y - tuning.soleDepth + tuning.soleBevel + Skin);

    public (float x0, float x1, float y0, float y1) SweptSole((float x, float y) a, (float x, float y) b)
    {
        var p = Sole(a);
        var q = Sole(b);
        return (MathF.Min(p.x0, q.x0), MathF.Max(p.x1, q.x1), MathF.Min(p.y0, q.y0), MathF.Max(p.y1, q.y1));
    }

    public (float x0, float x1, float y0, float y1) Swept((float x, float y) a, (float x, float y) b)
    {
        var p = Body(a);
        var q = Body(b);
        return (MathF.Min(p.x0, q.x0), MathF.Max(p.x1, q.x1), MathF.Min(p.y0, q.y0), MathF.Max(p.y1, q.y1));
    }

    public static int Floor(float v) => (int)MathF.Floor(v / Cell);

    int RunUpCells()
    {
        var samples = new List<(float x, float y)>();
        var rest = new HeroStart { x = 0, y = tuning.soleDepth, grounded = true, direction = 1, bodyLeavesX = float.NaN, feetLeaveX = float.NaN };
        var m = new HeroMotion(tuning);
        m.Run(rest, HeroInput.Hold(1), 60, samples);
        // Full speed once a step covers 99% of a step at full speed.
        float full = tuning.speed * tuning.fixedStep * 0.99f;
        float dist = samples[^1].x;
        for (int i = 1; i < samples.Count; i++)
            if (samples[i].x - samples[i - 1].x >= full)
            {
                dist = samples[i].x;
                break;
            }
        // From the middle of a cell k cells behind the take-off cell to its edge.
        return Math.Max(1, (int)MathF.Ceiling((dist - Cell / 2 - tuning.feetHalf) / Cell));
    }
}
