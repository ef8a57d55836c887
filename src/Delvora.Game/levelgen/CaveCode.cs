namespace Delvora.Game.LevelGen;

/// <summary>
/// A short code that names one cave exactly: its seed, the run's depth and the block the walk
/// starts in. Eight characters of Crockford's base 32 (no I, L, O or U, so nothing looks like
/// another), shown as "XXXX-XXXX": seven carry the 35 bits of the cave, the last is a Luhn mod 32
/// check character, so every single mistyped character and most swapped neighbours are caught.
/// Reading is lenient where it cannot be wrong: case, spaces and dashes are ignored, O reads as 0
/// and I or L as 1.
/// </summary>
public readonly record struct CaveCode(int seed, int depth, int startLinha, int startColuna)
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int MinSeed = -1000000, MaxSeed = 999999;
    public const int MaxDepth = 511;
    /// <summary>The block grid every played cave is walked on (rows, columns).</summary>
    public const int BlockRows = 3, BlockColumns = 8;

    const int DataChars = 7;
    const int SeedBits = 21, DepthBits = 9;

    /// <summary>True when the cave can be named by a code (the game's seed range, depth and grid).</summary>
    public bool Fits =>
        seed is >= MinSeed and <= MaxSeed && depth is >= 0 and <= MaxDepth
        && startLinha is >= 0 and < BlockRows && startColuna is >= 0 and < BlockColumns;

    /// <summary>The code as "XXXX-XXXX"; throws when the cave does not <see cref="Fits">fit</see>.</summary>
    public override string ToString()
    {
        if (!Fits)
            throw new InvalidOperationException($"no code names seed {seed} at depth {depth} from block {startLinha},{startColuna}");
        long bits = (long)(seed - MinSeed)
            | (long)depth << SeedBits
            | (long)(startLinha * BlockColumns + startColuna) << (SeedBits + DepthBits);
        Span<int> symbols = stackalloc int[DataChars + 1];
        for (int i = DataChars - 1; i >= 0; i--)
        {
            symbols[i] = (int)(bits & 31);
            bits >>= 5;
        }
        symbols[DataChars] = CheckSymbol(symbols[..DataChars]);
        Span<char> text = stackalloc char[DataChars + 2];
        for (int i = 0, j = 0; i < symbols.Length; i++)
        {
            if (i == 4)
                text[j++] = '-';
            text[j++] = Alphabet[symbols[i]];
        }
        return new string(text);
    }

    /// <summary>
    /// Reads a typed code; on failure <paramref name="error"/> says what is wrong in words a
    /// player understands.
    /// </summary>
    public static bool TryParse(string? text, out CaveCode code, out string error)
    {
        code = default;
        Span<int> symbols = stackalloc int[DataChars + 1];
        int n = 0;
        foreach (char raw in text ?? "")
        {
            if (raw is ' ' or '-' or '\t')
                continue;
            int value = SymbolOf(raw);
            if (value < 0)
            {
                error = $"'{raw}' is not used in cave codes";
                return false;
            }
            if (n == symbols.Length)
            {
                error = "a cave code has 8 characters; this one is longer";
                return false;
            }
            symbols[n++] = value;
        }
        if (n < symbols.Length)
        {
            error = n == 0 ? "type a cave code (8 characters)" : $"a cave code has 8 characters; this one has {n}";
            return false;
        }
        if (CheckSymbol(symbols[..DataChars]) != symbols[DataChars])
        {
            error = "that code has a typo: check each character";
            return false;
        }
        long bits = 0;
        for (int i = 0; i < DataChars; i++)
            bits = bits << 5 | (uint)symbols[i];
        int seedOffset = (int)(bits & ((1 << SeedBits) - 1));
        int depth = (int)(bits >> SeedBits & ((1 << DepthBits) - 1));
        int block = (int)(bits >> (SeedBits + DepthBits));
        code = new CaveCode(seedOffset + MinSeed, depth, block / BlockColumns, block % BlockColumns);
        if (!code.Fits)
        {
            code = default;
            error = "that code names no cave: check each character";
            return false;
        }
        error = "";
        return true;
    }

    static int SymbolOf(char c) => char.ToUpperInvariant(c) switch
    {
        'O' => 0,
        'I' or 'L' => 1,
        char u => Alphabet.IndexOf(u),
    };

    /// <summary>Luhn mod 32: every other symbol from the right is doubled and its base-32 digits summed.</summary>
    static int CheckSymbol(ReadOnlySpan<int> data)
    {
        int sum = 0;
        bool doubled = true;
        for (int i = data.Length - 1; i >= 0; i--, doubled = !doubled)
        {
            int v = data[i];
            if (doubled)
            {
                v *= 2;
                v = v / 32 + v % 32;
            }
            sum += v;
        }
        return (32 - sum % 32) % 32;
    }
}
