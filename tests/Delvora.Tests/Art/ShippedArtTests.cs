using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

/// <summary>The art that ships: every sprite must load cleanly and the interface's font must be whole.</summary>
public class ShippedArtTests
{
    static readonly Assets Content = Assets.Default();

    public static TheoryData<string> ShippedSprites()
    {
        var data = new TheoryData<string>();
        foreach (string path in SpriteSheetLoader.FindAll(Content))
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSprites))]
    public void EveryShippedSpriteLoadsWithoutAFault(string path)
    {
        var errors = new List<PaletteGridError>();
        SpriteSheet? sheet = SpriteSheetLoader.TryLoad(Content, path, errors, out _, out _);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.NotNull(sheet);
    }

    [Fact]
    public void TheFontCoversPrintableAscii()
    {
        SpriteSheet sheet = SpriteSheetLoader.Load(Content, SpriteSheetFontPath);
        Assert.False(sheet.IsFallback);
        var font = new SpriteSheetFont(sheet);
        var missing = Enumerable.Range(32, 95).Select(c => (char)c).Where(c => !font.HasGlyph(c)).ToList();
        Assert.Empty(missing);
        // every visible glyph has ink; a blank glyph would make text silently vanish
        Assert.All(Enumerable.Range(33, 94).Select(c => (char)c), c => Assert.True(font.Advance(c) > font.Spacing, $"glyph '{c}' is blank"));
    }

    const string SpriteSheetFontPath = "Sprites/UI/font";
}
