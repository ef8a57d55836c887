/*
 * Checks how CaveLayout walks a maze, numbers its blocks by depth and turns those depths into
 * opening codes. The tests get a finished layout from Build, or drive CaveLayout directly when two
 * levels must share preferences, and they write one open template for the sixteen codes so that
 * the rooms do not differ. ReferenceWalk repeats the walk recursively from the same seed, and its
 * depths and end block must equal the layout's. That works only while both take random numbers in
 * the same order, so a changed draw in the generator needs the same change in the reference.
 */
using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

public class CaveLayoutWalkTests
{
    /// <summary>
    /// Ten rows of ten cells, open except for the solid floor row that ends the text.
    /// </summary>
    const string OpenRoom = "0000000000\n" + "0000000000\n" + "0000000000\n" + "0000000000\n" + "0000000000\n"
        + "0000000000\n" + "0000000000\n" + "0000000000\n" + "0000000000\n" + "1111111111\n";

    /// <summary>
    /// The start block goes into the preferences before layout.Build runs, because the layout takes
    /// its first block from there. The random source and the preferences are returned too, so a
    /// test can count draws and read back what was saved.
    /// </summary>
    static (CaveLayout layout, MemoryLayoutPreferences prefs, SharedRandom random) Build(
        Assets assets, int seed, int cols, int rows, int startLinha = 0, int startColuna = 0, IPoolPlacer? pools = null)
    {
        var random = new SharedRandom();
        var prefs = new MemoryLayoutPreferences();
        prefs.SetInt(PrefKeys.FirstLinha, startLinha);
        prefs.SetInt(PrefKeys.FirstColuna, startColuna);
        var layout = new CaveLayout(random, new BlockTemplates(assets), prefs) { blockNumX = cols, blockNumY = rows };
        layout.Build(seed, pools, new TileLayer());
        return (layout, prefs, random);
    }

    /// <summary>
    /// Gives 5 × 3 × 12 = 180 mazes, down to single rows, single columns and one lone block. The
    /// size is mixed into the seed: index 1 with 3 columns and 4 rows gives 7919 + 93 + 4 = 8016.
    /// </summary>
    public static TheoryData<int, int, int> Mazes()
    {
        var data = new TheoryData<int, int, int>();
        int[] sizes = [1, 2, 3, 5, 8];
        foreach (int cols in sizes)
            foreach (int rows in (int[])[1, 3, 4])
                for (int seed = 0; seed < 12; seed++)
                    data.Add(seed * 7919 + cols * 31 + rows, cols, rows);
        return data;
    }

    [Theory]
    [MemberData(nameof(Mazes))]
    public void The_walk_matches_the_recursive_walk_and_keeps_its_rules(int seed, int cols, int rows)
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        // Taken from the seed so that walks also start away from the corner: seed 252 with 8
        // columns and 4 rows starts at row 0, column 84 % 8 = 4.
        int startLinha = Math.Abs(seed) % rows, startColuna = Math.Abs(seed / 3) % cols;
        var (layout, prefs, random) = Build(content.Assets, seed, cols, rows, startLinha, startColuna);

        var reference = ReferenceWalk.Run(seed, rows, cols, startLinha, startColuna);
        Assert.Equal(reference.Matrix, layout.matrix);
        Assert.Equal(reference.End, (layout.lastLinha, layout.lastColuna));

        // Every block is visited; the start has depth 1 and every other block joins a block one shallower.
        Assert.Equal(1, layout.matrix[startLinha][startColuna]);
        for (int l = 0; l < rows; l++)
            for (int c = 0; c < cols; c++)
            {
                int d = layout.matrix[l][c];
                Assert.True(d >= 1);
                if (d > 1)
                    Assert.Contains(d - 1, Neighbours(layout.matrix, l, c));
            }

        // The end block is a leaf of the walk, and is where the next level's walk starts.
        Assert.DoesNotContain(layout.matrix[layout.lastLinha][layout.lastColuna] + 1, Neighbours(layout.matrix, layout.lastLinha, layout.lastColuna));
        // Build wrote the start block under these same keys, so finding the end block here shows
        // that the layout replaced it.
        Assert.Equal(layout.lastLinha, prefs.GetInt(PrefKeys.FirstLinha, -1));
        Assert.Equal(layout.lastColuna, prefs.GetInt(PrefKeys.FirstColuna, -1));
        Assert.Equal(1, prefs.Saves);

        // No pools: two draws per step of the walk, then one template draw per block.
        Assert.Equal(2 * (rows * cols - 1) + rows * cols + ClosedBottomBlocks(layout), random.Draws);
    }

    [Theory]
    [MemberData(nameof(Mazes))]
    public void Codes_follow_the_depths_with_the_start_and_end_overrides(int seed, int cols, int rows)
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        var (layout, _, _) = Build(content.Assets, seed, cols, rows);
        for (int l = 0; l < rows; l++)
            for (int c = 0; c < cols; c++)
            {
                string code = layout.codes[l][c];
                // Tested before the end, because a one-block maze is both and then carries the
                // start's code.
                if ((l, c) == (layout.firstLinha, layout.firstColuna))
                {
                    Assert.Equal("1111", code);
                    continue;
                }
                if ((l, c) == (layout.lastLinha, layout.lastColuna))
                {
                    Assert.Equal("0000", code);
                    continue;
                }
                int d = layout.matrix[l][c];
                for (int dir = 0; dir < 4; dir++)
                {
                    var (dl, dc) = BlockCode.Step(dir);
                    int nl = l + dl, nc = c + dc;
                    // A depth-first walk leaves touching blocks on one branch, so a difference of
                    // 1 means that one was entered from the other. Around a two by two maze the
                    // depths run 1, 2, 3, 4: blocks 4 and 1 touch but differ by 3, so a wall stays
                    // between them.
                    bool joined = nl >= 0 && nl < rows && nc >= 0 && nc < cols && Math.Abs(layout.matrix[nl][nc] - d) == 1;
                    Assert.Equal(joined ? '1' : '0', code[dir]);
                    // Openings are mutual, except toward the start block (always open) and from the end block (always closed).
                    if (joined && (nl, nc) != (layout.firstLinha, layout.firstColuna) && (nl, nc) != (layout.lastLinha, layout.lastColuna))
                        Assert.Equal('1', layout.codes[nl][nc][(dir + 2) % 4]);
                }
            }
    }

    [Fact]
    public void A_one_block_maze_is_start_and_end_with_code_1111()
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        var (layout, prefs, random) = Build(content.Assets, 5, 1, 1);
        Assert.Equal(1, layout.matrix[0][0]);
        Assert.Equal("1111", layout.codes[0][0]);
        Assert.Equal((0, 0), (layout.lastLinha, layout.lastColuna));
        Assert.Equal(0, prefs.GetInt(PrefKeys.FirstLinha, -1));
        Assert.Equal(0, prefs.GetInt(PrefKeys.FirstColuna, -1));
        Assert.Equal(1, random.Draws); // the template draw only: no walk step, and the open-bottom start makes no pool draw
    }

    /// <summary>
    /// One preferences object serves both builds, since the end saved by the first is what the
    /// second reads as its start.
    /// </summary>
    [Fact]
    public void The_next_level_starts_where_the_last_one_ended()
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        var random = new SharedRandom();
        var prefs = new MemoryLayoutPreferences();
        var layout = new CaveLayout(random, new BlockTemplates(content.Assets), prefs) { blockNumX = 6, blockNumY = 3 };
        layout.Build(11, null, new TileLayer());
        var end = (layout.lastLinha, layout.lastColuna);
        // An end at the default corner would let the checks below pass even if nothing had been
        // carried over.
        Assert.NotEqual((0, 0), end);
        layout.Build(12, null, new TileLayer());
        Assert.Equal(end, (layout.firstLinha, layout.firstColuna));
        Assert.Equal(1, layout.matrix[end.lastLinha][end.lastColuna]);
        Assert.Equal("1111", layout.codes[end.lastLinha][end.lastColuna]);
    }

    /// <summary>
    /// Row 7 does not exist in a maze of 3 rows, while column 2 of 4 does; one bad index is enough
    /// to reset both to 0.
    /// </summary>
    [Fact]
    public void A_start_block_outside_the_maze_is_logged_and_replaced_by_the_corner()
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        using var log = new LogCapture();
        var (layout, _, _) = Build(content.Assets, 3, 4, 3, startLinha: 7, startColuna: 2);
        Assert.Equal((0, 0), (layout.firstLinha, layout.firstColuna));
        Assert.Contains(log.Lines, l => l.Contains("outside"));
    }

    /// <summary>
    /// With 3000 × 3 = 9000 blocks the depth can run into the thousands. ReferenceWalk is left out,
    /// as it goes one call deeper per step; a 0 left in the matrix is enough to reveal a skipped
    /// block.
    /// </summary>
    [Fact]
    public void The_walk_reaches_every_block_of_a_very_wide_maze()
    {
        using var content = new ContentFolder().EveryCode(OpenRoom);
        var (layout, _, _) = Build(content.Assets, 99, 3000, 3);
        Assert.All(layout.matrix, row => Assert.All(row, d => Assert.True(d > 0)));
    }

    /// <summary>
    /// Without a pool placer, a block with a closed bottom costs one more draw, the end block
    /// excepted. The walk test adds this count to its expected total.
    /// </summary>
    static int ClosedBottomBlocks(CaveLayout layout) =>
        layout.codes.SelectMany(r => r).Count(code => code[BlockCode.Down] == '0' && code != BlockCode.End);

    /// <summary>
    /// Yields the depths on the four sides, leaving out positions beyond the grid, so a lone block
    /// yields nothing. The width is read from the first row, so the matrix needs at least one row
    /// and rows of equal length.
    /// </summary>
    static IEnumerable<int> Neighbours(int[][] m, int l, int c)
    {
        for (int dir = 0; dir < 4; dir++)
        {
            var (dl, dc) = BlockCode.Step(dir);
            if (l + dl >= 0 && l + dl < m.Length && c + dc >= 0 && c + dc < m[0].Length)
                yield return m[l + dl][c + dc];
        }
    }

    /// <summary>The walk written as the plain recursion it is described as, to check the generator against.</summary>
    sealed class ReferenceWalk
    {
        readonly SharedRandom random;
        readonly int rows, cols;
        /// <summary>
        /// 0 means not visited yet, which is why Run starts the depths at 1.
        /// </summary>
        public int[][] Matrix { get; }
        public (int, int) End { get; private set; }
        bool gotEnd;

        ReferenceWalk(int seed, int rows, int cols)
        {
            random = new SharedRandom(seed);
            this.rows = rows;
            this.cols = cols;
            Matrix = Enumerable.Range(0, rows).Select(_ => new int[cols]).ToArray();
        }

        public static ReferenceWalk Run(int seed, int rows, int cols, int l, int c)
        {
            var w = new ReferenceWalk(seed, rows, cols);
            w.Visit(l, c, 1);
            return w;
        }

        /// <summary>
        /// Lists the unvisited neighbours as directions, in the order up, right, down, left. Visit
        /// picks by position in this list, so another order would give a different walk from the
        /// same seed.
        /// </summary>
        List<int> Candidates(int l, int c)
        {
            var list = new List<int>();
            int[] dl = [-1, 0, 1, 0], dc = [0, 1, 0, -1];
            for (int d = 0; d < 4; d++)
            {
                int nl = l + dl[d], nc = c + dc[d];
                if (nl >= 0 && nl < rows && nc >= 0 && nc < cols && Matrix[nl][nc] == 0)
                    list.Add(d);
            }
            return list;
        }

        void Visit(int l, int c, int depth)
        {
            Matrix[l][c] = depth;
            var list = Candidates(l, c);
            // Only the first dead end becomes End; later ones fall through to a loop that has
            // nothing to do.
            if (list.Count == 0 && !gotEnd)
            {
                End = (l, c);
                gotEnd = true;
                return;
            }
            int[] dl = [-1, 0, 1, 0], dc = [0, 1, 0, -1];
            while (list.Count > 0)
            {
                // Two numbers are drawn even when one candidate is left, which keeps the count at
                // two per step. With three candidates, 0.9 and 0.2 give k = 2 and the first entry,
                // while 0.5 and 0.4 give k = 0 and the last.
                float a = random.value, b = random.value;
                int n = list.Count;
                int k = (int)Math.Floor(Math.Abs(a - b) * n);
                // A difference of 1 would make k equal to n and the index -1, so that case takes
                // the first candidate.
                int index = k >= n ? 0 : n - 1 - k;
                int dir = list[index];
                Visit(l + dl[dir], c + dc[dir], Matrix[l][c] + 1);
                // The deeper visit may have filled other neighbours of this block, and stepping by
                // the old list would overwrite their depths.
                list = Candidates(l, c);
            }
        }
    }
}
