/*
 * Feeds small sprite texts to the PaletteGrid parser and checks both the grid it returns and the
 * faults it lists. Most tests go through Parse, which supplies the file name "t.sprite" and a
 * lookup that knows one shared palette. Faults are collected in the caller's list rather than
 * thrown, so a test for good input must check that the list is empty as well as the values. The
 * last tests call the comment and colour helpers directly.
 */
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

public class PaletteGridTests
{
    const string Shared = """
        # shared
        . transparent
        k #140c1c outline
        w #f4f0e6
        """;

    /// <summary>
    /// Null means there is no such palette, which the "palette nowhere" case relies on. The file
    /// name is returned with the text so that faults can be reported against the palette itself.
    /// </summary>
    static (string Text, string File)? Palettes(string name) => name == "master" ? (Shared, "Palettes/master.palette") : null;

    static PaletteGrid Parse(string text, List<PaletteGridError> errors) => PaletteGrid.Parse(text, "t.sprite", Palettes, errors);

    [Fact]
    public void ReadsSizePivotPaletteAndFramesInOrder()
    {
        const string text = """
            # a test sprite
            size 3 2
            pivot 1.5 0   # bottom centre
            ppu 16
            palette master
              r #ff000080
              w #00ff00
            frame a
            k.r
            .w.
            frame b
            ...
            rrr
            """;
        var errors = new List<PaletteGridError>();
        PaletteGrid grid = Parse(text, errors);

        Assert.Empty(errors);
        Assert.Equal((3, 2), (grid.Width, grid.Height));
        Assert.Equal((1.5f, 0f), (grid.PivotX, grid.PivotY));
        Assert.Equal(16f, grid.PixelsPerUnit);
        Assert.Equal(["a", "b"], grid.Frames.Select(f => f.Name));
        PixelImage a = grid.Frames[0].Image;
        // Pixels are indexed by column, then row from the top, and packed as RRGGBBAA. A six-digit
        // colour gets alpha FF, so #140c1c becomes 140C1CFF, while #ff000080 keeps its own alpha
        // of 80.
        Assert.Equal(0x140C1CFFu, a[0, 0]);
        Assert.Equal(0u, a[1, 0]);
        Assert.Equal(0xFF000080u, a[2, 0]);
        Assert.Equal(0x00FF00FFu, a[1, 1]); // the file's own 'w' overrides the shared one
        // The raw bytes run red, green, blue, alpha, starting with the top left pixel.
        Assert.Equal([0x14, 0x0C, 0x1C, 0xFF], a.Rgba[..4]);
    }

    [Fact]
    public void DefaultsArePivotAtTheCentreAndOneTilePerCell()
    {
        var errors = new List<PaletteGridError>();
        PaletteGrid grid = Parse("size 16 8\npalette master\nframe f\n" + string.Concat(Enumerable.Repeat("kkkkkkkkkkkkkkkk\n", 8)), errors);
        Assert.Empty(errors);
        // With no pivot line it is half the size: 16 / 2 = 8 and 8 / 2 = 4.
        Assert.Equal((8f, 4f), (grid.PivotX, grid.PivotY));
        // With no ppu line, 16 pixels span 0.68 units, which makes the default about 23.53 pixels
        // per unit.
        Assert.Equal(0.68f, 16 / grid.PixelsPerUnit, 5);
    }

    [Fact]
    public void NineSliceBorderIsRead()
    {
        var errors = new List<PaletteGridError>();
        PaletteGrid grid = Parse("size 4 4\nborder 1 1 2 1\npalette master\nframe f\nkkkk\nk..k\nk..k\nkkkk\n", errors);
        Assert.Empty(errors);
        Assert.Equal(new SliceBorder(1, 1, 2, 1), grid.Border);
    }

    /// <summary>
    /// Lines, rows and columns count from 1, and 0 means that the position does not apply, as for a
    /// fault of the whole file. Rows count within the frame. A ragged row is reported at the first
    /// cell that is missing or too many: in a width of 3, "kk" gives column 3 and "kkkk" column 4.
    /// Missing rows are reported where the next row should have stood, which is one line past the
    /// end when the text simply stops.
    /// </summary>
    public static TheoryData<string, string, int, int, int> DamagedFiles => new()
    {
        // text, message fragment, line, row, column
        { "size 3 2\npalette master\nframe a\nk\tk\nkkk\n", "bad glyph '\\t'", 4, 1, 2 },
        { "size 3 2\npalette master\nframe a\nk k\nkkk\n", "bad glyph ' '", 4, 1, 2 },
        { "size 3 2\npalette master\nframe a\nkk#\nkkk\n", "bad glyph '#'", 4, 1, 3 },
        { "size 3 2\npalette master\nframe a\nkkk\nkké\n", "bad glyph U+00E9", 5, 2, 3 },
        { "size 3 2\npalette master\nframe a\nkkk\nkk\n", "ragged row", 5, 2, 3 },
        { "size 3 2\npalette master\nframe a\nkkkk\nkkk\n", "ragged row", 4, 1, 4 },
        { "size 3 2\npalette master\nframe a\nkkk\nkQk\n", "unknown palette glyph 'Q'", 5, 2, 2 },
        { "size 3 2\npalette master\nframe a\nkkk\nframe b\nkkk\nkkk\n", "missing rows: it ends after 1 of 2", 5, 2, 1 },
        { "size 3 2\npalette master\nframe a\nkkk", "missing rows: it ends after 1 of 2", 5, 2, 1 },
        { "size 3 2\npalette\n  q #12345\nframe a\nkkk\nkkk\n", "needs #RRGGBB", 3, 0, 3 },
        { "size 3 2\npalette\n  qq #123456\n", "bad palette glyph \"qq\"", 3, 0, 3 },
        { "size 3 2\npalette\n  q #123456\n  q #654321\n", "defined twice", 4, 0, 3 },
        { "palette master\nframe a\nkkk\n", "frame comes before size", 2, 0, 0 },
        { "size 3 2\npalette master\nframe a\nkkk\nkkk\nframe a\nkkk\nkkk\n", "frame \"a\" is defined twice", 6, 0, 0 },
        { "size 3 2\npivot 1 x\n", "pivot needs two numbers", 2, 0, 0 },
        { "size 3 0\n", "size needs a width and a height", 1, 0, 0 },
        { "size 3 2\nppu -4\n", "ppu needs one number above 0", 2, 0, 0 },
        { "size 3 2\n  scale 2\n", "unknown keyword \"scale\"", 2, 0, 3 },
        { "size 3 2\npalette nowhere\n", "shared palette \"nowhere\" not found", 2, 0, 0 },
        { "size 3 2\npalette master\n", "no frames", 0, 0, 0 },
        { "# only a comment\n", "no size line", 0, 0, 0 },
        { "size 3 2\nborder 1 0 2 0\npalette master\nframe a\nkkk\nkkk\n", "leaves no middle", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsReportedWhereItIsDamaged(string text, string fragment, int line, int row, int column)
    {
        var errors = new List<PaletteGridError>();
        Parse(text, errors);

        // Exactly one fault may contain the fragment, but other faults may stand beside it, since
        // one piece of damage can lead to more.
        PaletteGridError e = Assert.Single(errors, x => x.Message.Contains(fragment, StringComparison.Ordinal));
        Assert.Equal(("t.sprite", line, row, column), (e.File, e.Line, e.Row, e.Column));
    }

    [Fact]
    public void FaultsInASharedPaletteNameThePaletteFile()
    {
        var errors = new List<PaletteGridError>();
        // Calls the parser directly because this test needs a lookup of its own, with the bad
        // colour on the palette's second line.
        PaletteGrid.Parse("size 1 1\npalette bad\nframe a\nk\n", "t.sprite",
            _ => ("k #140c1c\nz nocolour\n", "Palettes/bad.palette"), errors);
        // There is no filter here, so the bad entry must not cause a second fault; the frame uses
        // only the valid k.
        PaletteGridError e = Assert.Single(errors);
        Assert.Equal(("Palettes/bad.palette", 2), (e.File, e.Line));
    }

    [Fact]
    public void EveryFaultOfAFrameIsReportedNotOnlyTheFirst()
    {
        var errors = new List<PaletteGridError>();
        PaletteGrid grid = Parse("size 3 2\npalette master\nframe a\nQkQ\nkk\n", errors);
        // The unknown Q is reported at columns 1 and 3 of the first row, and the short second row
        // at column 3, its first missing cell.
        Assert.Equal([(1, 1), (1, 3), (2, 3)], errors.Select(e => (e.Row, e.Column)));
        // The grid is still returned, but without the damaged frame.
        Assert.Empty(grid.Frames);
    }

    /// <summary>
    /// A hash followed by a space starts a comment, while one followed directly by digits is a
    /// colour. The blank before a comment is kept, so callers must cope with trailing space.
    /// </summary>
    [Theory]
    [InlineData("k 3", "k 3")]
    [InlineData("# whole line", "")]
    [InlineData("size 3 2 # trailing", "size 3 2 ")]
    [InlineData("  q #ff00ff  red", "  q #ff00ff  red")]
    [InlineData("  q #ff00ff # note", "  q #ff00ff ")]
    public void CommentsStartAtALoneHashButColoursAreKept(string line, string expected) =>
        Assert.Equal(expected, PaletteGrid.StripComment(line));

    /// <summary>
    /// Hex digits may be in either case, and six digits mean fully opaque.
    /// </summary>
    [Theory]
    [InlineData("transparent", 0x00000000u)]
    [InlineData("#Ff8000", 0xFF8000FFu)]
    [InlineData("#ff800040", 0xFF800040u)]
    public void ColoursParse(string text, uint expected)
    {
        Assert.True(PaletteGrid.TryColour(text, out uint c));
        Assert.Equal(expected, c);
    }

    /// <summary>
    /// Refused in turn: no hash, four digits, digits that are not hex, ten digits, and a capital in
    /// the word, which is matched by case.
    /// </summary>
    [Theory]
    [InlineData("ff8000")]
    [InlineData("#ff80")]
    [InlineData("#gg8000")]
    [InlineData("#ff8000ff00")]
    [InlineData("Transparent")]
    public void BadColoursAreRefused(string text) => Assert.False(PaletteGrid.TryColour(text, out _));
}
