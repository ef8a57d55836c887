using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;

namespace Delvora.Tools;

/// <summary>
/// Why a cave cannot be finished, in terms of its content: the first door on the maze's path (start
/// to totem, or totem to exit) the hero cannot get through, named by the templates on both sides, or
/// the room where the totem or the exit stands when he enters it but cannot reach them.
/// </summary>
public static class CaveBlame
{
    public static string Blame(CaveBuilder.Cave cave, SolveResult solved)
    {
        if (solved.solvable)
            return "solvable";
        var l = cave.layout;
        var problem = CaveProblem.From(cave);
        var solver = new CaveSolver(problem);
        var keyCell = (r: HeroArcs.Floor((problem.key.y0 + problem.key.y1) / 2), c: HeroArcs.Floor((problem.key.x0 + problem.key.x1) / 2));
        var keyBlock = BlockOf(l, keyCell.r, keyCell.c);
        bool afterTotem = solved.totemReached;
        var reached = afterTotem ? solver.ReachableAfterTotem() : solver.Reachable();
        var entered = new HashSet<(int, int)>(reached.Select(p => BlockOf(l, p.r, p.c)));
        var from = afterTotem ? keyBlock : (l.firstLinha, l.firstColuna);
        var to = afterTotem ? (l.lastLinha, l.lastColuna) : keyBlock;
        var path = Path(l, from, to);
        for (int i = 1; i < path.Count; i++)
            if (!entered.Contains(path[i]))
                return $"{Room(cave, path[i - 1])} {Direction(path[i - 1], path[i])} {Room(cave, path[i])}";
        if (!afterTotem)
        {
            int i = l.Rows - 1 - keyCell.r - 10 * keyBlock.linha, j = keyCell.c - 10 * keyBlock.coluna;
            return $"totem in {Room(cave, keyBlock)} at ({i}, {j})";
        }
        return $"exit in {Room(cave, to)}";
    }

    static (int linha, int coluna) BlockOf(CaveLayout l, int r, int c) => ((l.Rows - 1 - r) / 10, c / 10);

    static string Room(CaveBuilder.Cave cave, (int linha, int coluna) b)
    {
        var l = cave.layout;
        string pool = l.poolHeights[b.linha][b.coluna] is { } h ? $"~{cave.theme.theme.LiquidName}{h:0.0}" : "";
        return $"{l.codes[b.linha][b.coluna]}-{l.templateIndex[b.linha][b.coluna]}{pool}";
    }

    static string Direction((int linha, int coluna) a, (int linha, int coluna) b) =>
        b.linha < a.linha ? "up to" : b.linha > a.linha ? "down to" : b.coluna > a.coluna ? "right to" : "left to";

    /// <summary>The blocks from one to another through the maze's doors (blocks whose walk depths differ by one).</summary>
    static List<(int linha, int coluna)> Path(CaveLayout l, (int linha, int coluna) from, (int linha, int coluna) to)
    {
        var parent = new Dictionary<(int, int), (int, int)> { [from] = from };
        var queue = new Queue<(int linha, int coluna)>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            if (b == to)
                break;
            for (int dir = 0; dir < 4; dir++)
            {
                var (dl, dc) = BlockCode.Step(dir);
                var n = (linha: b.linha + dl, coluna: b.coluna + dc);
                if (n.linha < 0 || n.coluna < 0 || n.linha >= l.blockNumY || n.coluna >= l.blockNumX || parent.ContainsKey(n))
                    continue;
                if (Math.Abs(l.matrix[n.linha][n.coluna] - l.matrix[b.linha][b.coluna]) != 1)
                    continue;
                parent[n] = b;
                queue.Enqueue(n);
            }
        }
        var path = new List<(int, int)>();
        if (!parent.ContainsKey(to))
            return path;
        for (var b = to; b != from; b = parent[b])
            path.Add(b);
        path.Add(from);
        path.Reverse();
        return path;
    }
}
