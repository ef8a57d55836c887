namespace Delvora.Game.LevelGen;

/// <summary>
/// A block's four-letter code: '0' or '1' for the sides up, right, down, left, in that order;
/// '1' opens the block toward that neighbour.
/// </summary>
public static class BlockCode
{
    public const int Up = 0, Right = 1, Down = 2, Left = 3;

    /// <summary>The end block: the walk's first dead end, where the exit portal stands.</summary>
    public const string End = "0000";

    /// <summary>The start block, and any block that opens on all four sides.</summary>
    public const string Start = "1111";

    /// <summary>All sixteen codes in binary order.</summary>
    public static readonly IReadOnlyList<string> All = Enumerable.Range(0, 16)
        .Select(i => Convert.ToString(i, 2).PadLeft(4, '0'))
        .ToArray();

    public static bool Opens(string code, int side) => code[side] == '1';

    /// <summary>The folder of the templates for a code.</summary>
    public static string Folder(string code) => "Matrix\\block-" + code;

    /// <summary>The asset path of template k of a code.</summary>
    public static string TemplatePath(string code, int k) => Folder(code) + "\\block-" + code + "-" + k;

    /// <summary>Row and column steps of the four directions, in the walk's order.</summary>
    public static (int dLinha, int dColuna) Step(int direction) => direction switch
    {
        Up => (-1, 0),
        Right => (0, 1),
        Down => (1, 0),
        _ => (0, -1),
    };
}
