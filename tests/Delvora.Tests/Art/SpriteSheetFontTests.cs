/*
 * Checks measuring and drawing of text with a font built from sprite frames, where a glyph is as
 * wide as its inked columns rather than its cell. Most tests share the small font from Font(),
 * whose glyphs have different ink widths so that trimming shows in the numbers. The accent test
 * builds its own taller glyph to separate the line box from the rows above it.
 */
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

public class SpriteSheetFontTests
{
    // a tiny three-glyph font: 'I' one column of ink, 'H' three, '?' two; 3 x 3 cells
    static SpriteSheetFont Font()
    {
        static SpriteSheetFrame Glyph(string name, params string[] rows)
        {
            var img = new PixelImage(3, 3);
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    if (rows[y][x] == 'X')
                        img[x, y] = 0xFFFFFFFF;
            return new SpriteSheetFrame("font", name, 0, img, 0, 3, 16);
        }
        // The frame named "hash" supplies the character '#'. Its ink touches columns 0 and 2, so
        // it measures 3 wide although the middle column is empty.
        var sheet = new SpriteSheet("font", [
            Glyph("I", ".X.", ".X.", ".X."),
            Glyph("H", "X.X", "XXX", "X.X"),
            Glyph("?", "XX.", ".X.", "..."),
            Glyph("hash", "X..", "...", "..X"),
        ], []);
        return new SpriteSheetFont(sheet);
    }

    /// <summary>
    /// Glyphs are one pixel apart: "HI" is 3 + 1 + 1 = 5. "H I" gives 9, so a space takes 3 between
    /// its two gaps. Each further line adds 5, even an empty or trailing one: four lines make 3 + 3
    /// * 5 = 18. The width is that of the widest line.
    /// </summary>
    [Theory]
    [InlineData("I", 1, 3)]
    [InlineData("H", 3, 3)]
    [InlineData("HI", 5, 3)]
    [InlineData("H I", 9, 3)]
    [InlineData("II\nH", 3, 8)]
    [InlineData("#", 3, 3)]
    [InlineData("", 0, 3)]
    [InlineData("H\n", 3, 8)]
    [InlineData("\nI\n\nHH", 7, 18)]
    public void TextIsMeasuredByInkedWidths(string text, int width, int height) =>
        Assert.Equal((width, height), Font().Measure(text));

    [Fact]
    public void MeasuringMakesNothing()
    {
        // The interface measures its texts every frame.
        var font = Font();
        long least = long.MaxValue;
        // Keeps the lowest of up to five rounds and stops at zero, so a one-time allocation during
        // an early round doesn't fail the test.
        for (int attempt = 0; attempt < 5 && least > 0; attempt++)
        {
            // The counter belongs to this thread, so tests running beside this one don't add to
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                font.Measure("HI I\nH?\n#");
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void AMissingCharacterIsLeftOutNeverDrawnAsAStandIn()
    {
        var font = Font();
        Assert.False(font.CanDraw('Z'));
        Assert.Equal('Z', font.FirstMissing("?Z"));
        Assert.Equal(0, font.Advance('Z'));
        var img = new PixelImage(4, 3);
        font.Draw(img, 0, 0, "Z", 0xFF0000FF);
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(0u, img[i % 4, i / 4]));
    }

    [Fact]
    public void GlyphsAreDrawnTrimmedTintedAndScaled()
    {
        var img = new PixelImage(10, 6);
        Font().Draw(img, 0, 0, "IH", 0x80FF00FF, scale: 2);
        // 'I' is trimmed to its one inked column: pixels 0-1 at scale 2, then a gap of 2
        Assert.Equal(0x80FF00FFu, img[0, 0]);
        // Three rows at scale 2 cover y 0 to 5, so this is the bottom right pixel of 'I'.
        Assert.Equal(0x80FF00FFu, img[1, 5]);
        Assert.Equal(0u, img[2, 0]);
        Assert.Equal(0u, img[3, 0]);
        // 'H' starts at 2 + 2 = 4. Its middle column lies at x 6 to 7, empty in the top row and
        // inked in the second, which begins at y 2.
        Assert.Equal(0x80FF00FFu, img[4, 0]);
        Assert.Equal(0u, img[6, 0]);
        Assert.Equal(0x80FF00FFu, img[6, 2]);
    }

    [Fact]
    public void RowsAboveThePivotAreAccentsDrawnAboveTheLineAndNotPartOfItsHeight()
    {
        // 3 x 4 cells whose pivot is 3 rows up: one row of accent over a 3-row line box
        var img = new PixelImage(3, 4);
        img[1, 0] = 0xFFFFFFFF; // the accent
        img[0, 1] = img[0, 2] = img[0, 3] = 0xFFFFFFFF; // the letter's stem
        var sheet = new SpriteSheet("font", [new SpriteSheetFrame("font", "É", 0, img, 0, 3, 16)], []);
        var font = new SpriteSheetFont(sheet);
        Assert.Equal((3, 1), (font.GlyphHeight, font.Overhang));
        // Ink lies in columns 0 and 1, so the width is 2. The height is 3 because the accent row
        // counts as overhang.
        Assert.Equal((2, 3), font.Measure("É"));

        var target = new PixelImage(3, 4);
        // Drawn at y 1, so the one row of overhang lands on y 0, still inside the target.
        font.Draw(target, 0, 1, "É", 0xFFFFFFFF);
        Assert.Equal(0xFFFFFFFFu, target[1, 0]); // the accent stands above the text's top
        Assert.Equal(0xFFFFFFFFu, target[0, 1]);
        Assert.Equal(0xFFFFFFFFu, target[0, 3]);
    }
}
