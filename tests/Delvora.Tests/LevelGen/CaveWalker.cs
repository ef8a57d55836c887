namespace Delvora.Tests.LevelGen;

/// <summary>
/// A coarse model of where the hero can go in a cell grid (rows top first): he is one cell wide and
/// two tall; standing on solid ground (code 1) he can rise three cells, in water he swims up, and
/// airborne beside a wall he can wall-jump two more. Deadly liquid may never be occupied.
/// Used to check that generated caves can be crossed, not to simulate the physics.
/// </summary>
sealed class CaveWalker
{
    public const int Jump = 3, WallJump = 2;

    readonly int[][] grid;
    readonly bool liquidIsDeadly;

    public CaveWalker(int[][] topFirst, bool liquidIsDeadly)
    {
        grid = topFirst;
        this.liquidIsDeadly = liquidIsDeadly;
    }

    /// <summary>The grid of a final map (rows counted upward) turned top first.</summary>
    public static int[][] TopFirst(int[][] finalMap, int rows) => Enumerable.Range(0, rows).Select(i => finalMap[rows - 1 - i]).ToArray();

    bool Solid(int r, int c) => r < 0 || r >= grid.Length || c < 0 || c >= grid[0].Length || grid[r][c] == 1;
    bool Liquid(int r, int c) => r >= 0 && r < grid.Length && c >= 0 && c < grid[0].Length && grid[r][c] == 3;

    bool Free(int r, int c) =>
        !Solid(r, c) && !Solid(r - 1, c) && !(liquidIsDeadly && (Liquid(r, c) || Liquid(r - 1, c)));

    /// <summary>Every feet cell the hero can reach from a cell where he appears (falling).</summary>
    public HashSet<(int r, int c)> From(int r, int c)
    {
        var seen = new HashSet<(int, int, int)>();
        var queue = new Queue<(int r, int c, int up)>();
        void Push(int r, int c, int up)
        {
            if (!Free(r, c))
                return;
            if (Solid(r + 1, c) || (!liquidIsDeadly && Liquid(r, c)))
                up = Jump;
            else if (Solid(r, c - 1) || Solid(r, c + 1) || Solid(r - 1, c - 1) || Solid(r - 1, c + 1))
                up = Math.Max(up, WallJump);
            if (seen.Add((r, c, up)))
                queue.Enqueue((r, c, up));
        }
        Push(r, c, 0);
        while (queue.Count > 0)
        {
            var (cr, cc, up) = queue.Dequeue();
            if (up > 0)
                Push(cr - 1, cc, up - 1);
            bool grounded = Solid(cr + 1, cc);
            Push(cr, cc - 1, grounded ? 0 : up);
            Push(cr, cc + 1, grounded ? 0 : up);
            Push(cr + 1, cc, 0);
        }
        return seen.Select(s => (s.Item1, s.Item2)).ToHashSet();
    }
}
