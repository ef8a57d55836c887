/*
 * Checks that the standard UI font has a visible glyph for each character in its ranges, that
 * accented letters can be told apart, and that TextFitter makes a text fit a given width. Font()
 * loads the font through a headless engine's assets; the glyph tests query it or draw into a small
 * PixelImage, and the fitting tests hand it to TextFitter. TextFit.Shrink keeps the text and
 * lowers the scale, while TextFit.Ellipsis keeps the scale and cuts the text.
 */
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

/// <summary>The shipped pixel font's coverage and how texts are fitted to their boxes.</summary>
public class TextFitTests
{
    /// <summary>
    /// The host is disposed on return while callers go on measuring and drawing, so the font has to
    /// work without a live host.
    /// </summary>
    static SpriteSheetFont Font()
    {
        using var host = new HeadlessHost();
        return UiFont.Standard(host.Engine.Assets)!;
    }

    [Fact]
    public void The_font_draws_ascii_latin1_supplement_and_latin_extended_a_each_with_ink()
    {
        var font = Font();
        // The spaces U+0020 and U+00A0 are left out because they have no ink; CanDraw covers them
        // below. The gap from U+007F to U+009F holds control characters.
        var ranges = Enumerable.Range(0x21, 0x7E - 0x21 + 1).Concat(Enumerable.Range(0xA1, 0x17F - 0xA1 + 1));
        // An advance no larger than Spacing means the glyph itself has no width, which HasGlyph
        // alone would let through.
        var missing = ranges.Select(cp => (char)cp).Where(c => !font.HasGlyph(c) || font.Advance(c) <= font.Spacing).ToList();
        Assert.True(missing.Count == 0, "no glyph (or no ink) for " + string.Join(" ", missing.Select(c => $"{c} U+{(int)c:X4}")));
        Assert.True(font.CanDraw(' ') && font.CanDraw('\u00A0'));
        Assert.Equal((8, 2), (font.GlyphHeight, font.Overhang));
    }

    [Fact]
    public void Accented_letters_differ_from_their_base_letters_and_from_each_other()
    {
        var font = Font();
        static string Pixels(SpriteSheetFont f, char c)
        {
            var img = new PixelImage(8, 12);
            // Drawing at y 2 leaves two rows above the text, as many as the font's Overhang.
            f.Draw(img, 0, 2, c.ToString(), 0xFFFFFFFF);
            // Flattens the 8 × 12 image row by row into 96 characters, so two drawings can be
            // compared as strings.
            return string.Concat(Enumerable.Range(0, 96).Select(i => img[i % 8, i / 8] == 0 ? '.' : 'w'));
        }
        foreach (string family in new[] { "eéèêëęěėē", "EÉÈÊËĘĚĖĒ", "aáàâäãåąāă", "oóòôöõøőō", "nñńňņ", "lłľĺļŀ", "zžźż", "sšśşŝ" })
        {
            var looks = family.Select(c => Pixels(font, c)).ToList();
            // Equal drawings collapse in Distinct, so a single matching pair brings the count
            // below the family's length.
            Assert.True(looks.Distinct().Count() == family.Length, $"two letters of \"{family}\" look the same");
        }
    }

    [Theory]
    // "1234" is 21 font pixels wide, "1234567" 39
    [InlineData("1234", 100, 4, 4)]       // fits at its size
    [InlineData("1234567", 60, 4, 1)]     // a 7-digit counter shrinks a whole scale at a time until it fits
    [InlineData("1234567", 100, 4, 2)]
    [InlineData("1234567", 200, 4, 4)]
    public void A_counter_shrinks_by_whole_pixel_scales_to_fit_its_box(string text, float box, int scale, int expected)
    {
        var font = Font();
        Assert.Equal(text.Length == 4 ? 21 : 39, TextFitter.Width(font, text, 1));
        // Shrink picks the largest whole scale, up to the one asked for, that fits. In a box of
        // 60, 39 × 2 = 78 is too wide, so 1; in a box of 100, 39 × 3 = 117 is too wide but 78
        // fits, so 2.
        var fitted = TextFitter.Fit(font, text, scale, box, TextFit.Shrink);
        Assert.Equal(text, fitted.text);
        Assert.Equal(expected, fitted.scale);
        Assert.True(fitted.width <= box, $"{fitted.width} > {box}");
    }

    [Fact]
    public void A_player_name_too_long_for_its_box_is_cut_with_dots_at_its_size()
    {
        var font = Font();
        string name = "Maximiliánowska";
        int full = TextFitter.Width(font, name, 4);
        // One pixel less than the full width forces a cut; the exact width, tried at the end, does
        // not.
        var fitted = TextFitter.Fit(font, name, 4, full - 1, TextFit.Ellipsis);
        Assert.Equal(4, fitted.scale);
        Assert.EndsWith(TextFitter.Ellipsis, fitted.text);
        // Without its dots, the result must be an unchanged beginning of the name.
        Assert.StartsWith(fitted.text[..^TextFitter.Ellipsis.Length], name);
        Assert.True(fitted.width <= full - 1);
        // A name that fits is left alone.
        Assert.Equal(name, TextFitter.Fit(font, name, 4, full, TextFit.Ellipsis).text);
    }
}
