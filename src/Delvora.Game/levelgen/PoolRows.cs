namespace Delvora.Game.LevelGen;

/// <summary>
/// Shapes a pool block's template rows (0 top … 9 bottom) around a liquid of height h: water rises
/// with h behind walled sides; lava and acid lie in rows 6-9 with stepping stones and leave rows 3-5 clear.
/// </summary>
public static class PoolRows
{
    public const string WaterName = "Water";

    public static void waterFix(int[][] grid, float h, string liquidName)
    {
        Wall(grid, 8);
        Fill(grid, 8);
        Fill(grid, 9);
        if (liquidName == WaterName)
        {
            if (h > 2.1f)
            {
                Wall(grid, 7);
                Fill(grid, 7);
                if (h > 3.3f)
                {
                    Wall(grid, 6);
                    Fill(grid, 6);
                    if (h > 4.8f)
                    {
                        Wall(grid, 5);
                        Fill(grid, 5);
                    }
                }
            }
        }
        else
            water2Placer(grid);
    }

    /// <summary>The lava and acid form: stones in row 6, walled row 7, and rows 3-5 set aside.</summary>
    public static void water2Placer(int[][] grid)
    {
        foreach (int j in (ReadOnlySpan<int>)[0, 2, 5, 8, 9])
            grid[6][j] = 1;
        Wall(grid, 7);
        Fill(grid, 7);
        Fill(grid, 6);
        for (int i = 3; i <= 5; i++)
            Array.Fill(grid[i], 4);
    }

    static void Fill(int[][] grid, int row)
    {
        int[] cells = grid[row];
        for (int j = 0; j < cells.Length; j++)
            if (cells[j] == 0)
                cells[j] = 3;
    }

    static void Wall(int[][] grid, int row)
    {
        grid[row][0] = 1;
        grid[row][^1] = 1;
    }
}
