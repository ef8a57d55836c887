using Delvora.Game.LevelGen.Solver;

namespace Delvora.Tests.Solver;

/// <summary>
/// A solver problem drawn as text, top row first: '#' solid, '.' open, '~' a deadly liquid, 'H' where
/// the hero stands at the start, 'K' the totem key's cell, 'E' the exit portal's cell (both standing
/// on what is under them). Cell (0, 0) is the bottom-left character. As water, the liquid is one
/// body over all its cells, its surface at the top of the highest.
/// </summary>
static class TextCave
{
    const float Cell = HeroArcs.Cell;

    public static CaveProblem Parse(params string[] rows) => Parse(water: false, rows);

    public static CaveProblem Parse(bool water, params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        var map = new int[height][];
        (float x, float y) hero = default, key = default, exit = default;
        for (int i = 0; i < height; i++)
        {
            int r = height - 1 - i;
            map[r] = new int[width];
            for (int c = 0; c < width; c++)
            {
                char ch = rows[i][c];
                map[r][c] = ch switch { '#' => 1, '~' => 3, _ => 0 };
                var middle = ((c + 0.5f) * Cell, (r + 0.5f) * Cell);
                if (ch == 'H')
                    hero = ((c + 0.5f) * Cell, r * Cell + HeroTuning.Game.soleDepth + 0.01f);
                else if (ch == 'K')
                    key = middle;
                else if (ch == 'E')
                    exit = middle;
            }
        }
        var liquid = new List<Box>();
        var wet = Enumerable.Range(0, height).SelectMany(r => Enumerable.Range(0, width).Where(c => map[r][c] == 3).Select(c => (r, c))).ToList();
        if (water && wet.Count > 0)
            liquid.Add(new Box(wet.Min(p => p.c) * Cell, (wet.Max(p => p.c) + 1) * Cell, wet.Min(p => p.r) * Cell, (wet.Max(p => p.r) + 1) * Cell));
        return new CaveProblem
        {
            map = map,
            rows = height,
            columns = width,
            deadlyLiquid = !water,
            waters = liquid,
            spawn = hero,
            key = Box.Around(key.Item1, key.Item2, 0.6f, 0.8f),
            exit = Box.Around(exit.Item1, exit.Item2, 0.6f, 1f),
        };
    }
}
