using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The solid shape of a cave: a depth-first random walk lays the blocks out as a maze, each block
/// gets its four-letter code and a template for it (closed-bottom blocks may become pools), the whole
/// is framed with solid cells and every solid cell is drawn with the dirt tile that fits its faces.
/// Every random decision comes from the shared generator, in a fixed order, so the same seed, start
/// block and templates always give the same cave.
/// </summary>
public sealed class CaveLayout
{
    public const int MaxRows = 100;

    public int blockNumX = 8;
    public int blockNumY = CaveGeometry.blockNumY;
    public int x_inicial = CaveGeometry.x_inicial;
    public int y_inicial = CaveGeometry.y_inicial;

    /// <summary>When 1, no pools are made (the pool draw is still taken).</summary>
    public int terrainType;

    /// <summary>The dirt tile asset of each <see cref="DirtTile"/>.</summary>
    public readonly string[] dirtTiles = Enum.GetValues<DirtTile>().Select(DirtTiles.AssetPath).ToArray();

    /// <summary>Rows counted upward from the bottom; room for <see cref="MaxRows"/> rows.</summary>
    public int[][] finalMap = new int[MaxRows][];

    /// <summary>The walk depth of each block ([linha][coluna]); 0 = not visited.</summary>
    public int[][] matrix = [];

    /// <summary>Each block's code, template index and pool height (null: no pool), [linha][coluna].</summary>
    public string[][] codes = [];
    public int[][] templateIndex = [];
    public float?[][] poolHeights = [];

    public int seed;
    public int firstLinha, firstColuna;
    public int lastLinha, lastColuna;
    public bool gotEnd;

    readonly SharedRandom random;
    readonly BlockTemplates templates;
    readonly ILayoutPreferences preferences;
    readonly int[][] scratch = Enumerable.Range(0, BlockTemplates.Size).Select(_ => new int[BlockTemplates.Size]).ToArray();
    readonly List<int> candidates = new(4);
    readonly Stack<(int linha, int coluna)> walk = new();

    public CaveLayout(SharedRandom random, BlockTemplates templates, ILayoutPreferences preferences)
    {
        this.random = random;
        this.templates = templates;
        this.preferences = preferences;
    }

    public int Rows => blockNumY * 10;
    public int Columns => blockNumX * 10;

    /// <summary>
    /// Builds the cave of a seed (clear, seed, walk, codes, fill, frame, draw). The object placement and
    /// the level manager's start follow, by the caller.
    /// </summary>
    public void Build(int levelSeed, IPoolPlacer? pools, ITileLayer terrain)
    {
        ClampSize();
        terrain.Reserve((Columns + 2) * (Rows + 2)); // every cell of the cave and its frame
        seed = levelSeed;
        ClearFinalMap();
        random.InitState(seed);
        matrixMaker();
        codes = new string[blockNumY][];
        for (int linha = 0; linha < blockNumY; linha++)
        {
            codes[linha] = new string[blockNumX];
            for (int coluna = 0; coluna < blockNumX; coluna++)
                codes[linha][coluna] = translateMatrixToString(linha, coluna);
        }
        insereBlockList(pools);
        borderMaker();
        desenhaFinalMap(terrain);
        finalBorderMaker(terrain);
    }

    void ClampSize()
    {
        if (blockNumY > MaxRows / 10)
        {
            Log.Warn($"blockNumY {blockNumY} is more than the final map holds; using {MaxRows / 10}");
            blockNumY = MaxRows / 10;
        }
        if (blockNumY < 1 || blockNumX < 1)
        {
            Log.Warn($"a maze of {blockNumX} x {blockNumY} blocks cannot be built; using at least 1 x 1");
            blockNumY = Math.Max(1, blockNumY);
            blockNumX = Math.Max(1, blockNumX);
        }
    }

    void ClearFinalMap()
    {
        for (int r = 0; r < MaxRows; r++)
        {
            if (r >= Rows)
                finalMap[r] = null!;
            else if (finalMap[r] is { } row && row.Length == Columns)
                Array.Clear(row);
            else
                finalMap[r] = new int[Columns];
        }
    }

    // ---- the walk ----

    /// <summary>Clears the block matrix, reads the start block and walks the maze from it.</summary>
    public void matrixMaker()
    {
        matrix = new int[blockNumY][];
        for (int linha = 0; linha < blockNumY; linha++)
            matrix[linha] = new int[blockNumX];
        gotEnd = false;
        firstLinha = preferences.GetInt(PrefKeys.FirstLinha, 0);
        firstColuna = preferences.GetInt(PrefKeys.FirstColuna, 0);
        if (firstLinha < 0 || firstLinha >= blockNumY || firstColuna < 0 || firstColuna >= blockNumX)
        {
            Log.Warn($"start block ({firstLinha}, {firstColuna}) lies outside the {blockNumY} x {blockNumX} maze; starting at (0, 0)");
            firstLinha = 0;
            firstColuna = 0;
        }
        matrixRecursive(firstLinha, firstColuna, 1);
    }

    /// <summary>
    /// The depth-first walk with backtracking. Kept on an explicit stack (same order as the recursive
    /// form) so a very wide maze cannot exhaust the call stack.
    /// </summary>
    void matrixRecursive(int linha, int coluna, int depth)
    {
        walk.Clear();
        Visit(linha, coluna, depth);
        walk.Push((linha, coluna));
        while (walk.Count > 0)
        {
            var (l, c) = walk.Peek();
            getDirecoesPossiveis(l, c, candidates);
            if (candidates.Count == 0)
            {
                walk.Pop();
                continue;
            }
            var (dl, dc) = BlockCode.Step(moveRandDir(candidates));
            Visit(l + dl, c + dc, matrix[l][c] + 1);
            walk.Push((l + dl, c + dc));
        }
    }

    void Visit(int linha, int coluna, int depth)
    {
        matrix[linha][coluna] = depth;
        getDirecoesPossiveis(linha, coluna, candidates);
        if (candidates.Count == 0 && !gotEnd)
        {
            lastLinha = linha;
            lastColuna = coluna;
            preferences.SetInt(PrefKeys.FirstLinha, linha);
            preferences.SetInt(PrefKeys.FirstColuna, coluna);
            preferences.Save();
            gotEnd = true;
        }
    }

    /// <summary>The unvisited neighbours inside the maze, in the order up, right, down, left.</summary>
    void getDirecoesPossiveis(int linha, int coluna, List<int> into)
    {
        into.Clear();
        for (int dir = 0; dir < 4; dir++)
        {
            var (dl, dc) = BlockCode.Step(dir);
            if (casaPossiveleVazia(linha + dl, coluna + dc))
                into.Add(dir);
        }
    }

    bool casaPossiveleVazia(int linha, int coluna) =>
        linha >= 0 && linha < blockNumY && coluna >= 0 && coluna < blockNumX && matrix[linha][coluna] == 0;

    /// <summary>Two draws; entry i of n is taken with probability (2i + 1) / n².</summary>
    int moveRandDir(List<int> list)
    {
        float a = random.value;
        float b = random.value;
        int n = list.Count;
        int k = (int)MathF.Floor(MathF.Abs(a - b) * n);
        return list[Math.Max(0, n - 1 - k)];
    }

    // ---- codes ----

    public string translateMatrixToString(int linha, int coluna)
    {
        int d = matrix[linha][coluna];
        Span<char> code = stackalloc char[4];
        for (int dir = 0; dir < 4; dir++)
        {
            var (dl, dc) = BlockCode.Step(dir);
            int l = linha + dl, c = coluna + dc;
            bool inside = l >= 0 && l < blockNumY && c >= 0 && c < blockNumX;
            code[dir] = inside && (matrix[l][c] == d + 1 || matrix[l][c] == d - 1) ? '1' : '0';
        }
        if (linha == lastLinha && coluna == lastColuna)
            return linha == firstLinha && coluna == firstColuna ? BlockCode.Start : BlockCode.End;
        if (linha == firstLinha && coluna == firstColuna)
            return BlockCode.Start;
        return Intern(code);
    }

    static readonly string[] interned = BlockCode.All.ToArray();

    static string Intern(ReadOnlySpan<char> code)
    {
        int i = (code[0] - '0') * 8 + (code[1] - '0') * 4 + (code[2] - '0') * 2 + (code[3] - '0');
        return interned[i];
    }

    // ---- filling ----

    void insereBlockList(IPoolPlacer? pools)
    {
        templateIndex = new int[blockNumY][];
        poolHeights = new float?[blockNumY][];
        for (int linha = 0; linha < blockNumY; linha++)
        {
            templateIndex[linha] = new int[blockNumX];
            poolHeights[linha] = new float?[blockNumX];
            for (int coluna = 0; coluna < blockNumX; coluna++)
                insereBlock(linha, coluna, pools);
        }
    }

    void insereBlock(int linha, int coluna, IPoolPlacer? pools)
    {
        string code = codes[linha][coluna];
        bool pool = false;
        if (code[BlockCode.Down] == '0' && code != BlockCode.End)
        {
            float r = random.Range(0f, 100f);
            pool = r < (pools?.waterProbability ?? 0f) && terrainType != 1;
        }
        float h = 0;
        if (pool)
        {
            h = pools!.waterPlacer(linha, coluna);
            poolHeights[linha][coluna] = h;
        }
        int n = templates.Count(code);
        int k = random.Range(0, n);
        templateIndex[linha][coluna] = k;
        int[][] source = templates.Get(code, k);
        for (int i = 0; i < BlockTemplates.Size; i++)
            source[i].CopyTo(scratch[i], 0);
        if (pool)
            PoolRows.waterFix(scratch, h, pools!.LiquidName);
        if (code == BlockCode.End || code == BlockCode.Start)
            fixEndsBlocks(scratch);
        insereFinalMap(scratch, linha, coluna);
    }

    /// <summary>Sets the open space of the start and end blocks aside, so no mask asking for 0 matches there.</summary>
    static void fixEndsBlocks(int[][] grid)
    {
        foreach (int[] row in grid)
            for (int j = 0; j < row.Length; j++)
                if (row[j] == 0)
                    row[j] = 4;
    }

    void insereFinalMap(int[][] grid, int linha, int coluna)
    {
        int top = Rows - 1 - 10 * linha;
        for (int i = 0; i < BlockTemplates.Size; i++)
            grid[i].CopyTo(finalMap[top - i], 10 * coluna);
    }

    /// <summary>The solid frame: bottom row, top row, first and last column.</summary>
    void borderMaker()
    {
        Array.Fill(finalMap[0], 1);
        Array.Fill(finalMap[Rows - 1], 1);
        for (int r = 0; r < Rows; r++)
        {
            finalMap[r][0] = 1;
            finalMap[r][Columns - 1] = 1;
        }
    }

    // ---- drawing ----

    void desenhaFinalMap(ITileLayer tilemap)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                if (finalMap[r][c] == 1)
                {
                    var tile = DirtTiles.For(baixoVaziaMap(r, c), esqVaziaMap(r, c), dirVaziaMap(r, c), cimaVaziaMap(r, c));
                    tilemap.SetTile(new TilePos(c + x_inicial, r + y_inicial), dirtTiles[(int)tile]);
                }
    }

    bool baixoVaziaMap(int r, int c) => r != 0 && finalMap[r - 1][c] != 1;
    bool esqVaziaMap(int r, int c) => c == 0 || finalMap[r][c - 1] != 1;
    bool dirVaziaMap(int r, int c) => c == Columns - 1 || finalMap[r][c + 1] != 1;
    bool cimaVaziaMap(int r, int c) => r == Rows - 1 || finalMap[r + 1][c] != 1;

    /// <summary>A solid row below the cave, so it stands on ground.</summary>
    void finalBorderMaker(ITileLayer tilemap)
    {
        for (int x = x_inicial; x < x_inicial + Columns; x++)
            tilemap.SetTile(new TilePos(x, y_inicial - 1), dirtTiles[(int)DirtTile.dirtMid]);
    }
}
