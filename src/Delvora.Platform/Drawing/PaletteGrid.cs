using System.Globalization;

namespace Delvora.Platform.Drawing;

/// <summary>
/// A parsed palette-grid file: frame size, pivot, pixels per unit, optional nine-slice border and
/// the frames as RGBA images. The text format is described in docs/art.md; in short:
/// <code>
/// size 16 16
/// pivot 8 0
/// palette master
///   x #ff00ff
/// frame idle0
/// ..kk....  (exactly `size` rows of exactly `size` glyphs)
/// </code>
/// Parsing never throws on bad content: every fault is added to the error list with its file,
/// line, row and column, and a file with faults should be rejected by its caller.
/// </summary>
public sealed class PaletteGrid
{
    /// <summary>One 16-pixel tile is one 0.68-unit cell of the world.</summary>
    public const float DefaultPixelsPerUnit = 16f / 0.68f;

    /// <summary>Largest frame side accepted; anything bigger is a typing error, not art.</summary>
    public const int MaxSide = 1024;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float PivotX { get; private set; }
    public float PivotY { get; private set; }
    public float PixelsPerUnit { get; private set; } = DefaultPixelsPerUnit;
    public SliceBorder? Border { get; private set; }
    public IReadOnlyDictionary<char, uint> Palette => palette;
    public IReadOnlyList<(string Name, PixelImage Image)> Frames => frames;

    readonly Dictionary<char, uint> palette = new();
    readonly List<(string Name, PixelImage Image)> frames = [];
    bool frameRejected;

    /// <summary>Reads the text of a sprite file. <paramref name="sharedPalette"/> returns the text and file name of a named shared palette, or null.</summary>
    public static PaletteGrid Parse(string text, string file, Func<string, (string Text, string File)?> sharedPalette,
        List<PaletteGridError> errors)
    {
        var grid = new PaletteGrid();
        grid.Read(SplitLines(text), file, sharedPalette, errors);
        return grid;
    }

    /// <summary>Reads a palette file (one "glyph colour [note]" entry a line, '#' comments).</summary>
    public static Dictionary<char, uint> ParsePalette(string text, string file, List<PaletteGridError> errors)
    {
        var result = new Dictionary<char, uint>();
        string[] lines = SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = StripComment(lines[i]);
            if (line.Trim().Length == 0)
                continue;
            ReadPaletteEntry(line, file, i + 1, result, null, errors);
        }
        return result;
    }

    /// <summary>Glyphs are printable ASCII other than space and '#', which marks comments.</summary>
    public static bool IsGlyph(char c) => c > ' ' && c <= '~' && c != '#';

    static readonly string[] Keywords = ["size", "pivot", "ppu", "border", "palette", "frame"];

    void Read(string[] lines, string file, Func<string, (string Text, string File)?> sharedPalette, List<PaletteGridError> errors)
    {
        bool inPalette = false, pivotSet = false;
        var ownGlyphs = new HashSet<char>();
        int i = 0;
        while (i < lines.Length)
        {
            int lineNo = i + 1;
            string line = StripComment(lines[i]);
            string[] t = Tokens(line);
            i++;
            if (t.Length == 0)
                continue;

            if (inPalette && !Keywords.Contains(t[0]))
            {
                ReadPaletteEntry(line, file, lineNo, palette, ownGlyphs, errors);
                continue;
            }
            inPalette = false;
            switch (t[0])
            {
                case "size":
                    if (Width > 0)
                        Fail(errors, file, lineNo, "size is given twice");
                    else if (frames.Count > 0)
                        Fail(errors, file, lineNo, "size must come before the first frame");
                    else if (t.Length != 3 || !Int(t[1], out int w) || !Int(t[2], out int h) || w < 1 || h < 1 || w > MaxSide || h > MaxSide)
                        Fail(errors, file, lineNo, $"size needs a width and a height from 1 to {MaxSide}: \"{line.Trim()}\"");
                    else
                        (Width, Height) = (w, h);
                    break;
                case "pivot":
                    if (t.Length != 3 || !Real(t[1], out float px) || !Real(t[2], out float py))
                        Fail(errors, file, lineNo, $"pivot needs two numbers (pixels from the bottom-left): \"{line.Trim()}\"");
                    else
                        (PivotX, PivotY, pivotSet) = (px, py, true);
                    break;
                case "ppu":
                    if (t.Length != 2 || !Real(t[1], out float ppu) || ppu <= 0)
                        Fail(errors, file, lineNo, $"ppu needs one number above 0: \"{line.Trim()}\"");
                    else
                        PixelsPerUnit = ppu;
                    break;
                case "border":
                    if (t.Length != 5 || !Int(t[1], out int l) || !Int(t[2], out int b) || !Int(t[3], out int r) || !Int(t[4], out int tp)
                        || l < 0 || b < 0 || r < 0 || tp < 0)
                        Fail(errors, file, lineNo, $"border needs four whole numbers left bottom right top: \"{line.Trim()}\"");
                    else
                        Border = new SliceBorder(l, b, r, tp);
                    break;
                case "palette":
                    inPalette = true;
                    if (t.Length > 2)
                        Fail(errors, file, lineNo, "palette takes at most one shared palette name");
                    else if (t.Length == 2)
                    {
                        var shared = sharedPalette(t[1]);
                        if (shared == null)
                            Fail(errors, file, lineNo, $"shared palette \"{t[1]}\" not found");
                        else
                            foreach (var (glyph, colour) in ParsePalette(shared.Value.Text, shared.Value.File, errors))
                                palette[glyph] = colour;
                    }
                    break;
                case "frame":
                    if (t.Length != 2)
                    {
                        Fail(errors, file, lineNo, "frame needs one name (no spaces)");
                        if (Width == 0)
                            return;
                    }
                    if (Width == 0)
                    {
                        Fail(errors, file, lineNo, "frame comes before size; the rows cannot be read");
                        return;
                    }
                    i = ReadFrame(lines, i, t.Length == 2 ? t[1] : $"#{frames.Count}", lineNo, file, errors);
                    break;
                default:
                    errors.Add(new PaletteGridError(file, lineNo, 0, lines[lineNo - 1].IndexOf(t[0], StringComparison.Ordinal) + 1,
                        $"unknown keyword \"{t[0]}\" (expected size, pivot, ppu, border, palette or frame)"));
                    break;
            }
        }

        if (Width == 0)
            Fail(errors, file, 0, "no size line");
        else if (frames.Count == 0 && !frameRejected)
            Fail(errors, file, 0, "no frames");
        if (Border is { } sb && Width > 0 && (sb.Left + sb.Right >= Width || sb.Bottom + sb.Top >= Height))
            Fail(errors, file, 0, $"border {sb.Left} {sb.Bottom} {sb.Right} {sb.Top} leaves no middle in a {Width} x {Height} frame");
        if (!pivotSet)
            (PivotX, PivotY) = (Width / 2f, Height / 2f);
    }

    /// <summary>Reads the rows of one frame starting at line index <paramref name="start"/>; returns the index of the first line after it.</summary>
    int ReadFrame(string[] lines, int start, string name, int headerLine, string file, List<PaletteGridError> errors)
    {
        int before = errors.Count;
        if (frames.Any(f => f.Name == name))
            Fail(errors, file, headerLine, $"frame \"{name}\" is defined twice");

        // The palette as a table by glyph (every glyph is ASCII): a frame's pixels are looked up by
        // the thousand, and at start-up a dictionary's lookups run as code not yet optimised.
        var colours = new uint[128];
        var known = new bool[128];
        foreach (var (glyph, colour) in palette)
            if (glyph < 128)
                (colours[glyph], known[glyph]) = (colour, true);
        var image = new PixelImage(Width, Height);
        int i = start;
        for (int row = 1; row <= Height; row++, i++)
        {
            if (i >= lines.Length || lines[i].Trim().Length == 0 || LooksLikeKeyword(lines[i]))
            {
                errors.Add(new PaletteGridError(file, i + 1, row, 1,
                    $"frame \"{name}\" is missing rows: it ends after {row - 1} of {Height}"));
                return i;
            }
            string text = lines[i];
            for (int col = 1; col <= Math.Min(text.Length, Width); col++)
            {
                char c = text[col - 1];
                if (!IsGlyph(c))
                    errors.Add(new PaletteGridError(file, i + 1, row, col, $"bad glyph {Describe(c)} in frame \"{name}\""));
                else if (!known[c])
                    errors.Add(new PaletteGridError(file, i + 1, row, col, $"unknown palette glyph '{c}' in frame \"{name}\""));
                else
                    image[col - 1, row - 1] = colours[c];
            }
            if (text.Length != Width)
                errors.Add(new PaletteGridError(file, i + 1, row, Math.Min(text.Length, Width) + 1,
                    $"ragged row in frame \"{name}\": {text.Length} glyphs where the size says {Width}"));
        }
        if (errors.Count == before)
            frames.Add((name, image));
        else
            frameRejected = true;
        return i;
    }

    static void ReadPaletteEntry(string line, string file, int lineNo, Dictionary<char, uint> into, HashSet<char>? ownGlyphs,
        List<PaletteGridError> errors)
    {
        string[] t = Tokens(line);
        int column = line.IndexOf(t[0], StringComparison.Ordinal) + 1;
        if (t[0].Length != 1 || !IsGlyph(t[0][0]))
        {
            errors.Add(new PaletteGridError(file, lineNo, 0, column, $"bad palette glyph \"{t[0]}\" (one printable character, not '#')"));
            return;
        }
        char glyph = t[0][0];
        if (t.Length < 2 || !TryColour(t[1], out uint colour))
        {
            string got = t.Length < 2 ? "nothing" : $"\"{t[1]}\"";
            errors.Add(new PaletteGridError(file, lineNo, 0, column, $"palette glyph '{glyph}' needs #RRGGBB, #RRGGBBAA or transparent, not {got}"));
            return;
        }
        if (ownGlyphs != null && !ownGlyphs.Add(glyph) || ownGlyphs == null && into.ContainsKey(glyph))
        {
            errors.Add(new PaletteGridError(file, lineNo, 0, column, $"palette glyph '{glyph}' is defined twice"));
            return;
        }
        into[glyph] = colour;
    }

    /// <summary>Parses "transparent", "#RRGGBB" or "#RRGGBBAA" into 0xRRGGBBAA.</summary>
    public static bool TryColour(string text, out uint rgba)
    {
        rgba = 0;
        if (text == "transparent")
            return true;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        rgba = text.Length == 7 ? v << 8 | 0xFF : v;
        return true;
    }

    static bool LooksLikeKeyword(string line)
    {
        string[] t = Tokens(StripComment(line));
        return t.Length >= 2 && Keywords.Contains(t[0]);
    }

    static string Describe(char c) => c switch
    {
        ' ' => "' ' (space)",
        '\t' => "'\\t' (tab)",
        '#' => "'#' (comment mark)",
        _ => $"U+{(int)c:X4}",
    };

    /// <summary>Cuts a comment: a '#' at the start of the line or after a space, followed by a space or the end of the line ("#ff0000" is a colour, not a comment).</summary>
    internal static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != '#' || i > 0 && !char.IsWhiteSpace(line[i - 1]))
                continue;
            if (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]) || i == 0)
                return line[..i];
        }
        return line;
    }

    internal static string[] Tokens(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    internal static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    static bool Real(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static void Fail(List<PaletteGridError> errors, string file, int line, string message) =>
        errors.Add(new PaletteGridError(file, line, 0, 0, message));
}

/// <summary>Nine-slice insets in pixels: the parts of a panel's edges that keep their size when it is stretched.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top);
