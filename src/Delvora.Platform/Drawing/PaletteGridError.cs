namespace Delvora.Platform.Drawing;

/// <summary>
/// One fault in a palette-grid file: the file, its line (1-based), and where the fault lies in a
/// frame (row and column, 1-based; 0 when the fault is not inside a frame's grid).
/// </summary>
public sealed record PaletteGridError(string File, int Line, int Row, int Column, string Message)
{
    public override string ToString()
    {
        string where = Row > 0 ? $"line {Line}, row {Row}, column {Column}"
            : Column > 0 ? $"line {Line}, column {Column}"
            : Line > 0 ? $"line {Line}" : "file";
        return $"{File}: {where}: {Message}";
    }
}
