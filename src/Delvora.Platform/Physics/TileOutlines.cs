using Delvora.Platform.TileMaps;

namespace Delvora.Platform.Physics;

/// <summary>
/// Traces the outlines of the solid cells of a tile map as closed loops of cell corners, with
/// straight runs merged into single edges, so a floor of many tiles is one smooth segment.
/// Each loop keeps the solid cells on its left (counter-clockwise around solid ground,
/// clockwise around a hollow). Cells that touch only at a corner get separate loops.
/// </summary>
internal static class TileOutlines
{
    readonly record struct Corner(int x, int y);

    readonly record struct Edge(Corner from, Corner to)
    {
        public int dx => Math.Sign(to.x - from.x);
        public int dy => Math.Sign(to.y - from.y);
    }

    /// <summary>Loops of corners in cell units (corner (x, y) is the lower-left corner of cell (x, y)).</summary>
    public static List<List<(int x, int y)>> Trace(Tilemap map)
    {
        var solid = new HashSet<(int, int)>();
        foreach (var t in map.tiles)
            if (t.tile.solid)
                solid.Add((t.cell.x, t.cell.y));

        var edges = new List<Edge>();
        foreach (var (x, y) in solid)
        {
            if (!solid.Contains((x, y - 1)))
                edges.Add(new Edge(new(x, y), new(x + 1, y)));
            if (!solid.Contains((x + 1, y)))
                edges.Add(new Edge(new(x + 1, y), new(x + 1, y + 1)));
            if (!solid.Contains((x, y + 1)))
                edges.Add(new Edge(new(x + 1, y + 1), new(x, y + 1)));
            if (!solid.Contains((x - 1, y)))
                edges.Add(new Edge(new(x, y + 1), new(x, y)));
        }
        // A fixed order keeps the loops the same however the map was filled.
        edges.Sort(static (a, b) => a.from.y != b.from.y ? a.from.y.CompareTo(b.from.y)
            : a.from.x != b.from.x ? a.from.x.CompareTo(b.from.x)
            : (a.dx * 3 + a.dy).CompareTo(b.dx * 3 + b.dy));

        var outgoing = new Dictionary<Corner, List<int>>();
        for (int i = 0; i < edges.Count; i++)
        {
            if (!outgoing.TryGetValue(edges[i].from, out var list))
                outgoing[edges[i].from] = list = new List<int>(2);
            list.Add(i);
        }

        var used = new bool[edges.Count];
        var loops = new List<List<(int x, int y)>>();
        for (int start = 0; start < edges.Count; start++)
        {
            if (used[start])
                continue;
            var corners = new List<Corner>();
            int e = start;
            while (!used[e])
            {
                used[e] = true;
                corners.Add(edges[e].from);
                int next = NextEdge(edges, outgoing, used, e);
                if (next < 0)
                    break;
                e = next;
            }
            var merged = MergeStraightRuns(corners);
            if (merged.Count >= 3)
                loops.Add(merged);
        }
        return loops;
    }

    // At a corner shared by two diagonal cells there are two ways on; turning left keeps to the
    // cell we are going round.
    static int NextEdge(List<Edge> edges, Dictionary<Corner, List<int>> outgoing, bool[] used, int current)
    {
        var cur = edges[current];
        if (!outgoing.TryGetValue(cur.to, out var options))
            return -1;
        int best = -1, bestTurn = int.MinValue;
        foreach (int o in options)
        {
            if (used[o])
                continue;
            var n = edges[o];
            int turn = cur.dx * n.dy - cur.dy * n.dx; // +1 left, 0 straight, −1 right
            if (turn > bestTurn)
            {
                bestTurn = turn;
                best = o;
            }
        }
        return best;
    }

    static List<(int x, int y)> MergeStraightRuns(List<Corner> corners)
    {
        var result = new List<(int x, int y)>(corners.Count);
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var cur = corners[i];
            var next = corners[(i + 1) % n];
            int ax = Math.Sign(cur.x - prev.x), ay = Math.Sign(cur.y - prev.y);
            int bx = Math.Sign(next.x - cur.x), by = Math.Sign(next.y - cur.y);
            if (ax == bx && ay == by)
                continue;
            result.Add((cur.x, cur.y));
        }
        return result;
    }
}
