using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Solver;

/// <summary>
/// Every block template joins its open sides with the hero's real moves: the template stands in the
/// middle of a 3 × 3 block frame whose neighbours are plain rooms at the doors (a corridor on the
/// door rows for a side, a room with a floor beside the hole above, a low room under the hole below), and
/// from each room the solver must reach every other room, in the template's plain form and, for a
/// closed bottom, as the deepest water pool and as a lava pool.
/// </summary>
public class TemplateJoinTests
{
    static readonly BlockTemplates Templates = new(GameContent.Assets);
    const int N = 30;

    /// <summary>The codes of the rooms between the start and the end block.</summary>
    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        for (int i = 1; i < 15; i++)
            data.Add(Convert.ToString(i, 2).PadLeft(4, '0'));
        return data;
    }

    public static TheoryData<string> StartAndEnd() => new() { "0000", "1111" };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_template_joins_its_open_sides(string code) => AllJoin(code);

    [Theory]
    [MemberData(nameof(StartAndEnd))]
    public void The_start_and_end_templates_join_their_open_sides(string code) => AllJoin(code);

    static void AllJoin(string code)
    {
        var failures = new List<string>();
        int count = Templates.Count(code);
        for (int k = 0; k < count; k++)
        {
            foreach (string form in Forms(code))
            {
                var grid = Templates.Get(code, k).Select(row => (int[])row.Clone()).ToArray();
                if (form != "plain")
                    PoolRows.waterFix(grid, PoolBody.MaxHeight, form);
                failures.AddRange(Joins(code, grid, form == PoolRows.WaterName).Select(f => $"block-{code}-{k} ({form}): {f}"));
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static IEnumerable<string> Forms(string code)
    {
        yield return "plain";
        if (code[2] == '0' && code != "0000")
        {
            yield return PoolRows.WaterName;
            yield return "Lava";
        }
    }

    /// <summary>The sides that open: 0 up, 1 right, 2 down, 3 left (the end block opens on all four).</summary>
    static int[] Open(string code) => code == "0000" ? [0, 1, 2, 3] : Enumerable.Range(0, 4).Where(i => code[i] == '1').ToArray();

    /// <summary>The pairs of open sides the solver cannot join.</summary>
    public static List<string> Joins(string code, int[][] template, bool water) => Joins(code, template, water, coarse: false);

    /// <summary>The same with the coarse cell model of <see cref="CaveWalker"/> instead of the solver.</summary>
    public static List<string> CoarseJoins(string code, int[][] template, bool water) => Joins(code, template, water, coarse: true);

    static List<string> Joins(string code, int[][] template, bool water, bool coarse)
    {
        var rows = new char[N][];
        for (int r = 0; r < N; r++)
            rows[r] = Enumerable.Repeat('#', N).ToArray();
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
                rows[10 + i][10 + j] = template[i][j] switch { 1 => '#', 3 => '~', _ => '.' };
        var open = Open(code);
        // The rooms at the doors (rows top first).
        if (open.Contains(3))
            for (int i = 12; i <= 15; i++)
                for (int j = 1; j <= 9; j++)
                    rows[i][j] = '.';
        if (open.Contains(1))
            for (int i = 12; i <= 15; i++)
                for (int j = 20; j <= 28; j++)
                    rows[i][j] = '.';
        if (open.Contains(0))
        {
            for (int i = 1; i <= 8; i++)
                for (int j = 11; j <= 18; j++)
                    rows[i][j] = '.';
            for (int j = 13; j <= 16; j++)
                rows[9][j] = '.';
        }
        if (open.Contains(2))
        {
            // The room below: its door in its top row and a floor one row lower, so a hero standing
            // under the door rises with most of a jump left as he enters, as from a ledge in the block below.
            for (int j = 11; j <= 18; j++)
                rows[21][j] = '.';
            for (int j = 13; j <= 16; j++)
                rows[20][j] = '.';
        }
        // The template's own door cells on the frame of the middle block stay as drawn.
        (int r, int c) Spot(int side) => side switch { 0 => (8, 11), 1 => (15, 27), 2 => (21, 14), _ => (15, 2) };
        bool InRoom(int side, int r, int c) => side switch
        {
            0 => r <= 8,
            1 => c >= 20 && r >= 10 && r <= 19,
            2 => r >= 21,
            _ => c <= 9 && r >= 10 && r <= 19,
        };
        var failures = new List<string>();
        foreach (int a in open)
        {
            var (sr, sc) = Spot(a);
            var marked = rows.Select(r => new string(r)).ToArray();
            marked[sr] = marked[sr][..sc] + "H" + marked[sr][(sc + 1)..];
            bool Reaches(int b)
            {
                if (coarse)
                {
                    var grid = rows.Select(r => r.Select(ch => ch switch { '#' => 1, '~' => 3, _ => 0 }).ToArray()).ToArray();
                    return new CaveWalker(grid, liquidIsDeadly: !water).From(sr, sc).Any(p => InRoom(b, p.r, p.c));
                }
                var problem = TextCave.Parse(water, marked);
                return new CaveSolver(problem).Reachable().Any(p => InRoom(b, N - 1 - p.r, p.c));
            }
            foreach (int b in open)
                if (b != a && !Reaches(b))
                    failures.Add($"{Side(a)} to {Side(b)}");
        }
        return failures;
    }

    static string Side(int s) => s switch { 0 => "up", 1 => "right", 2 => "down", _ => "left" };
}
