using System.Numerics;
using Delvora.Game.Level;

namespace Delvora.Game.LevelGen.Solver;

/// <summary>An axis-aligned box in map space.</summary>
public readonly record struct Box(float x0, float x1, float y0, float y1)
{
    public static Box Around(float x, float y, float width, float height) => new(x - width / 2, x + width / 2, y - height / 2, y + height / 2);
    public bool Overlaps((float x0, float x1, float y0, float y1) b) => b.x0 < x1 && b.x1 > x0 && b.y0 < y1 && b.y1 > y0;
}

/// <summary>
/// What the solver needs of a built cave, in map space (final-map cell (0, 0) has its lower-left
/// corner at the origin, one cell is 0.68 units): the final map, whether its liquid kills (lava and
/// acid), where the hero appears, and the triggers of the totem key and the exit portal.
/// Breakables (−1), set-aside space (4), water and the placement digits are open; only 1 is solid.
/// </summary>
public sealed class CaveProblem
{
    public required int[][] map;
    public required int rows, columns;
    public required bool deadlyLiquid;
    public required (float x, float y) spawn;
    public required Box key, exit;
    /// <summary>The water bodies (the buoyancy's region: from the body's bottom to its surface).</summary>
    public List<Box> waters = new();

    /// <summary>The surface over cell (r, c) when its middle is under water, or NaN.</summary>
    public float Surface(int r, int c)
    {
        float x = (c + 0.5f) * CaveGeometry.CellSize, y = (r + 0.5f) * CaveGeometry.CellSize;
        foreach (var w in waters)
            if (x > w.x0 && x < w.x1 && y > w.y0 && y < w.y1)
                return w.y1;
        return float.NaN;
    }

    public bool Solid(int r, int c) => r < 0 || c < 0 || r >= rows || c >= columns || map[r][c] == 1;
    public bool Deadly(int r, int c) => deadlyLiquid && r >= 0 && c >= 0 && r < rows && c < columns && map[r][c] == 3;
    public bool Blocked(int r, int c) => Solid(r, c) || Deadly(r, c);

    /// <summary>Map space of a world point of a cave whose final-map cell (0, 0) is tile (x_inicial, y_inicial).</summary>
    public static (float x, float y) ToMap(Vector3 world, int x_inicial, int y_inicial) =>
        (world.X - x_inicial * CaveGeometry.CellSize, world.Y - y_inicial * CaveGeometry.CellSize);

    /// <summary>The problem of a cave built by <see cref="CaveBuilder"/>, with the hero, key and portal where the level puts them.</summary>
    public static CaveProblem From(CaveBuilder.Cave cave) =>
        Of(cave.layout, cave.pools, cave.theme.theme.LiquidName, cave.world.keyHolder);

    /// <summary>The problem of a laid-out cave with its pools and liquid, the totem at a world point.</summary>
    public static CaveProblem Of(CaveLayout l, PoolPlan pools, string liquidName, Vector3 keyHolder)
    {
        var spawn = ToMap(SpawnManager.EntryPoint(l.firstLinha, l.firstColuna), l.x_inicial, l.y_inicial);
        var keyAt = ToMap(keyHolder, l.x_inicial, l.y_inicial);
        var exitAt = ToMap(SpawnManager.EntryPoint(l.lastLinha, l.lastColuna), l.x_inicial, l.y_inicial);
        var waters = new List<Box>();
        foreach (var body in pools.Bodies)
            if (body.sized)
            {
                var at = ToMap(body.position, l.x_inicial, l.y_inicial);
                var size = body.ColliderSize * LevelGenTemplates.WaterScale;
                waters.Add(new Box(at.x - size.X / 2, at.x + size.X / 2, at.y - size.Y / 2, at.y + body.SurfaceLevel * LevelGenTemplates.WaterScale));
            }
        return new CaveProblem
        {
            waters = waters,
            map = l.finalMap,
            rows = l.Rows,
            columns = l.Columns,
            deadlyLiquid = liquidName != PoolRows.WaterName,
            spawn = spawn,
            key = Box.Around(keyAt.x, keyAt.y, RunObjects.KeyBoxSize.X, RunObjects.KeyBoxSize.Y),
            exit = Box.Around(exitAt.x, exitAt.y, RunObjects.PortalBoxSize.X, RunObjects.PortalBoxSize.Y),
        };
    }
}
