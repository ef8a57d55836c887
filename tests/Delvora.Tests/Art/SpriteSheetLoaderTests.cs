/*
 * Checks how a sprite file and its optional .anim file become one sheet, and what the caller gets
 * when either is damaged or missing. Each test writes its files into its own temporary content
 * folder with a master palette, then loads by path without an extension. A failed load still
 * returns a sheet, a checker marked IsFallback, and leaves its reasons in the log, so the failure
 * tests check both.
 */
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

public class SpriteSheetLoaderTests
{
    /// <summary>
    /// A sound sprite with two frames, shut and open. The tests write it with a good .anim, a
    /// faulty one or none, so the outcome depends on the .anim alone.
    /// </summary>
    const string Door = """
        size 4 3
        pivot 2 0
        palette master
        frame shut
        kkkk
        kwwk
        kkkk
        frame open
        kkkk
        k..k
        k..k
        """;

    /// <summary>
    /// Returns the warnings logged during act that contain mustContain. The capture accepts lines
    /// from any thread, so each caller passes a sprite name of its own to keep out the lines of
    /// tests running at the same time.
    /// </summary>
    static IReadOnlyList<string> CaptureWarnings(Action act, string mustContain)
    {
        using var log = new LogCapture(mustContain, anyThread: true, level: LogLevel.Warning);
        act();
        return log.Lines;
    }

    [Fact]
    public void ASpriteAndItsStatesLoadByPath()
    {
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Portals/door.sprite", Door);
        content.Write("Sprites/Portals/door.anim", "closed 1 once shut\ndoorOpen 8 once shut open*2\n");
        var assets = new Assets(content.Root);
        // Register comes before the typed assets.Load below. Tests that call
        // SpriteSheetLoader.Load directly don't go through it.
        SpriteSheetLoader.Register(assets);

        // The backslashes are deliberate: the sheet's Path comes back with forward slashes, and
        // the last assertion shows that both spellings lead to the same cached instance.
        SpriteSheet? sheet = assets.Load<SpriteSheet>("Sprites\\Portals\\door");

        Assert.NotNull(sheet);
        Assert.False(sheet.IsFallback);
        Assert.Equal("Sprites/Portals/door", sheet.Path);
        Assert.Equal("door", sheet.Name);
        Assert.Equal(["shut", "open"], sheet.Frames.Select(f => f.Name));
        Assert.Equal((2f, 0f), (sheet.First.PivotX, sheet.First.PivotY));
        Assert.Equal(["closed", "doorOpen"], sheet.AnimationNames);
        Assert.Equal(["shut", "open", "open"], sheet.Animation("doorOpen")!.Frames.Select(f => f.Name));
        // A good sheet answers an unknown state with null, unlike the checker, which plays any
        // name the tests ask of it.
        Assert.Null(sheet.Animation("PotBreak"));
        Assert.Same(sheet, assets.Load<SpriteSheet>("Sprites/Portals/door"));
    }

    [Fact]
    public void ASpriteWithoutAnAnimFileHasNoStates()
    {
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Hats/hat0.sprite", Door);
        SpriteSheet sheet = SpriteSheetLoader.Load(new Assets(content.Root), "Sprites/Hats/hat0");
        Assert.False(sheet.IsFallback);
        Assert.Empty(sheet.AnimationNames);
    }

    [Fact]
    public void ADamagedSpriteIsLoggedWithFileRowAndColumnAndShownAsAChecker()
    {
        using var content = new ContentFolder().MasterPalette();
        // The 'Q' is on the file's fifth line, which is the second pixel row because three header
        // lines come first, and it is the third character there. The log gives all three numbers.
        content.Write("Sprites/Bad/brokenpot.sprite", "size 6 4\npalette master\nframe a\nkkkkkk\nkkQkkk\nkkkkkk\nkkkkkk\n");
        SpriteSheet sheet = null!;

        var lines = CaptureWarnings(() => sheet = SpriteSheetLoader.Load(new Assets(content.Root), "Sprites/Bad/brokenpot"), "brokenpot");

        string line = Assert.Single(lines);
        Assert.Contains("Sprites/Bad/brokenpot.sprite", line);
        Assert.Contains("line 5, row 2, column 3", line);
        Assert.Contains("unknown palette glyph 'Q'", line);
        Assert.True(sheet.IsFallback);
        // The size line was readable, so the checker keeps the sprite's 6 x 4 size.
        Assert.Equal((6, 4), (sheet.First.Width, sheet.First.Height));
        Assert.Equal(SpriteSheetFallback.Magenta, sheet.First.Image[0, 0]);
        // The colour flips after Square pixels along either axis. Square has to stay below the
        // sprite's height of 4 for these samples to lie on the picture.
        Assert.Equal(SpriteSheetFallback.Black, sheet.First.Image[SpriteSheetFallback.Square, 0]);
        Assert.Equal(SpriteSheetFallback.Black, sheet.First.Image[0, SpriteSheetFallback.Square]);
        // whatever the game plays on it, the checker stays on screen
        Assert.Same(sheet.First, sheet.Animation("PotBreak")!.FrameAt(10));
    }

    [Fact]
    public void AnAnimNamingAMissingFrameRejectsTheSprite()
    {
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Bad/halfdoor.sprite", Door);
        content.Write("Sprites/Bad/halfdoor.anim", "doorOpen 8 once shut ajar open\n");
        SpriteSheet sheet = null!;

        var lines = CaptureWarnings(() => sheet = SpriteSheetLoader.Load(new Assets(content.Root), "Sprites/Bad/halfdoor"), "halfdoor");

        string line = Assert.Single(lines);
        // "ajar" starts after 21 characters, so column 22. The fault is reported against the .anim
        // file, not the .sprite.
        Assert.Contains("Sprites/Bad/halfdoor.anim: line 1, column 22", line);
        Assert.Contains("frame \"ajar\" does not exist", line);
        Assert.True(sheet.IsFallback);
        // The sprite itself was sound, yet one bad frame name replaces the whole sheet; only its 4
        // x 3 size survives.
        Assert.Equal((4, 3), (sheet.First.Width, sheet.First.Height));
    }

    [Fact]
    public void AMissingSpriteIsLoggedAndShownAsAChecker()
    {
        using var content = new ContentFolder().MasterPalette();
        SpriteSheet sheet = null!;
        var lines = CaptureWarnings(() => sheet = SpriteSheetLoader.Load(new Assets(content.Root), "Sprites/nowhere/ghostly"), "ghostly");
        Assert.Contains("file not found", Assert.Single(lines));
        Assert.True(sheet.IsFallback);
        // With no file there is no size to keep, so the checker falls back to 16 x 16.
        Assert.Equal((16, 16), (sheet.First.Width, sheet.First.Height));
    }

    [Fact]
    public void ManyFaultsAreCappedInTheLog()
    {
        using var content = new ContentFolder().MasterPalette();
        // Twenty unknown glyphs make twenty faults. The log lists the first MaxLoggedFaults and
        // adds one closing line with the rest, so "8 more" holds for a limit of 12 and must change
        // along with it.
        content.Write("Sprites/Bad/noisy.sprite", "size 20 1\npalette master\nframe a\n" + new string('Q', 20) + "\n");
        var lines = CaptureWarnings(() => SpriteSheetLoader.Load(new Assets(content.Root), "Sprites/Bad/noisy"), "noisy");
        Assert.Equal(SpriteSheetLoader.MaxLoggedFaults + 1, lines.Count);
        Assert.Contains("8 more faults", lines[^1]);
    }

    [Fact]
    public void LoadAllOfAFolderGivesOneSheetPerSpriteNotPerFile()
    {
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Stains/a.sprite", Door);
        content.Write("Sprites/Stains/a.anim", "doorOpen 8 once shut open\n");
        content.Write("Sprites/Stains/b.sprite", Door);
        var assets = new Assets(content.Root);
        SpriteSheetLoader.Register(assets);

        // Sprite a has two files and b has one, but two sheets come back: the .anim is folded into
        // its sprite and isn't an asset of its own.
        var all = assets.LoadAll<SpriteSheet>("Sprites/Stains");

        Assert.Equal(["a", "b"], all.Select(s => s.Name));
        Assert.All(all, s => Assert.False(s.IsFallback));
        Assert.Equal(["Sprites/Stains/a", "Sprites/Stains/b"], SpriteSheetLoader.FindAll(assets));
    }
}
