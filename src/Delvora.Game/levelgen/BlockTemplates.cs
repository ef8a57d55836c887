using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The hand-made 10 × 10 room templates, read from the text assets under "Matrix\block-CODE".
/// Each folder is counted and each template parsed once; generation then copies the cached grids.
/// </summary>
public sealed class BlockTemplates
{
    public const int Size = 10;
    public const string BadGridMessage = "Grid is not correct in the textfile based on the method input.";

    /// <summary>What a missing or unreadable cell becomes: solid ground keeps the cave closed.</summary>
    public const int MissingCell = 1;

    readonly Assets assets;
    readonly Dictionary<string, int> counts = new();
    readonly Dictionary<string, int[][]> grids = new();

    public BlockTemplates(Assets assets) => this.assets = assets;

    /// <summary>How many templates the folder of a code holds (logged once when there are none).</summary>
    public int Count(string code)
    {
        if (counts.TryGetValue(code, out int n))
            return n;
        n = assets.Count(BlockCode.Folder(code));
        if (n == 0)
            Log.Warn($"no block templates in \"{BlockCode.Folder(code)}\": blocks of code {code} are built solid");
        counts[code] = n;
        return n;
    }

    /// <summary>Template k of a code, parsed; a solid block when the text cannot be loaded. Do not modify the result.</summary>
    public int[][] Get(string code, int k)
    {
        string path = BlockCode.TemplatePath(code, k);
        if (grids.TryGetValue(path, out var grid))
            return grid;
        string? text = k >= 0 && k < Count(code) ? assets.LoadText(path) : null;
        grid = text == null ? Solid() : GetGridByTextFile(text, path);
        grids[path] = grid;
        return grid;
    }

    /// <summary>
    /// Parses a template text: blanks, CR-LF pairs and line feeds are removed (in that order), then the
    /// characters are read ten per row, top row first, leftmost cell first. Cells past the hundredth are
    /// ignored; a short text or a character that is not a digit is logged and read as solid ground.
    /// </summary>
    public static int[][] GetGridByTextFile(string text, string source = "template")
    {
        string cells = text.Replace(" ", "").Replace("\r\n", "").Replace("\n", "");
        if (cells.Length < Size * Size)
            Log.Warn($"{BadGridMessage} ({source}: {cells.Length} cells)");
        var grid = new int[Size][];
        for (int i = 0; i < Size; i++)
        {
            grid[i] = new int[Size];
            for (int j = 0; j < Size; j++)
            {
                int at = i * Size + j;
                if (at >= cells.Length)
                {
                    grid[i][j] = MissingCell;
                    continue;
                }
                char ch = cells[at];
                if (ch is >= '0' and <= '9')
                    grid[i][j] = ch - '0';
                else
                {
                    Log.Warn($"{source}: row {i}, column {j} holds '{ch}', not a digit; read as solid");
                    grid[i][j] = MissingCell;
                }
            }
        }
        return grid;
    }

    static int[][] Solid()
    {
        var grid = new int[Size][];
        for (int i = 0; i < Size; i++)
            grid[i] = Enumerable.Repeat(MissingCell, Size).ToArray();
        return grid;
    }
}
