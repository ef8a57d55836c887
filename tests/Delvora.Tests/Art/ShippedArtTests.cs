/*
 * Runs over the real content folder rather than made-up files, so a change to the art alone can
 * break these tests. The theories get their rows from SpriteSheetLoader.FindAll, which lets newly
 * added sprites be checked without editing code. Tests that look at states or pixels go through
 * Sheet, which refuses the fallback picture before anything is judged on it.
 */
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

/// <summary>The art that ships: every sprite must load cleanly and the interface's font must be whole.</summary>
public class ShippedArtTests
{
    /// <summary>
    /// Static because the static row providers below read it while the theory rows are being built,
    /// before a test instance exists.
    /// </summary>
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
        // TryLoad puts faults in this list, so a failure prints them together instead of stopping
        // at the first.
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
        // Range takes a start and a count: 32 to 126, from the space to '~'. The ink check below
        // starts at 33 because a space has nothing to draw.
        var missing = Enumerable.Range(32, 95).Select(c => (char)c).Where(c => !font.HasGlyph(c)).ToList();
        Assert.Empty(missing);
        // every visible glyph has ink; a blank glyph would make text silently vanish
        Assert.All(Enumerable.Range(33, 94).Select(c => (char)c), c => Assert.True(font.Advance(c) > font.Spacing, $"glyph '{c}' is blank"));
    }

    const string SpriteSheetFontPath = "Sprites/UI/font";

    /// <summary>
    /// Load answers a damaged or missing sprite with a checker sheet, not with null or an
    /// exception. Without the IsFallback check, the pixel tests would be examining the checker.
    /// </summary>
    static SpriteSheet Sheet(string path)
    {
        SpriteSheet sheet = SpriteSheetLoader.Load(Content, path);
        Assert.False(sheet.IsFallback, $"{path} did not load");
        return sheet;
    }

    /// <summary>
    /// State names are looked up as plain strings, so the spelling "globalAtack0" has to match the
    /// .anim files. Changing it here means changing it there.
    /// </summary>
    static readonly string[] HeroStates = ["idle", "run", "jump", "fall", "wallslide", "attack", "hit", "globalAtack0"];

    /// <summary>
    /// Pairs a sprite path with the states it must have. Single sprites are named outright, while
    /// the catalogue folders give one row per sprite found. An empty folder simply adds no rows;
    /// for heroes and weapons TheCataloguesHaveEnoughArt catches that.
    /// </summary>
    public static TheoryData<string, string[]> StatesTheGamePlays()
    {
        var data = new TheoryData<string, string[]>
        {
            { "Sprites/Portals/ExitPortal", ["doorOpen"] },
            { "Sprites/Reaper/Reaper", ["reaperAtack"] },
            { "Sprites/UI/endCardBanner", ["ariseAnim"] },
            { "Sprites/UI/cardArise", ["levelArise"] },
            { "Sprites/UI/HUD/ghostTimer", ["ghostTimerEndAnim"] },
            { "Sprites/Effects/BloodSplash", ["bloodAnim", "nothing"] },
        };
        foreach (string p in SpriteSheetLoader.FindAll(Content, "Sprites/Hero"))
            data.Add(p, HeroStates);
        foreach (string p in SpriteSheetLoader.FindAll(Content, "Sprites/Weapons"))
            data.Add(p, ["globalAtack0", "globalAtack1", "globalAtack2"]);
        foreach (string p in SpriteSheetLoader.FindAll(Content, "Sprites/Projectiles"))
            data.Add(p, ["projectileExplode"]);
        foreach (string p in SpriteSheetLoader.FindAll(Content, "Sprites/Breakables"))
            data.Add(p, ["PotBreak"]);
        return data;
    }

    [Theory]
    [MemberData(nameof(StatesTheGamePlays))]
    public void SpritesHaveTheStatesTheGamePlays(string path, string[] states)
    {
        SpriteSheet sheet = Sheet(path);
        // Gathers the missing names first, so one failure lists them all for that sprite.
        var missing = states.Where(s => !sheet.HasAnimation(s)).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks {string.Join(", ", missing)}");
    }

    [Fact]
    public void TheCataloguesHaveEnoughArt()
    {
        // This count also drives the loop below: with 4 heroes, totems 0 to 3 must load, so adding
        // a hero requires adding a totem.
        int heroes = SpriteSheetLoader.FindAll(Content, "Sprites/Hero").Count;
        Assert.True(heroes >= 4, $"{heroes} hero looks");
        Assert.True(SpriteSheetLoader.FindAll(Content, "Sprites/Weapons").Count >= 15);
        Assert.True(SpriteSheetLoader.FindAll(Content, "Sprites/Hats").Count >= 12);
        // every hero has a totem named by its index
        for (int i = 0; i < heroes; i++)
            Sheet($"Sprites/Totems/{i}");
    }

    [Fact]
    public void TheHeroKeepsHisHandWhereTheWeaponIsHeld()
    {
        // the weapon holder sits on the hand pixel (11, 10) counted from the top-left; allow one pixel of bob
        foreach (string path in SpriteSheetLoader.FindAll(Content, "Sprites/Hero"))
        {
            SpriteSheet sheet = Sheet(path);
            // The hand colour is read from the sprite's own first frame, so heroes may differ in
            // skin but each must keep one exact colour across the frames checked.
            uint[] skin = sheet.First.Image is var img ? [img[11, 10]] : [];
            // Frames whose names start with "hit" are exempt from the hand rule.
            foreach (var frame in sheet.Frames.Where(f => !f.Name.StartsWith("hit", StringComparison.Ordinal)))
            {
                // Range(-1, 3) yields -1, 0 and 1, so this searches the 3 x 3 block from (10, 9)
                // to (12, 11) for an exact colour match.
                bool near = Enumerable.Range(-1, 3).Any(dx => Enumerable.Range(-1, 3).Any(dy => frame.Image[11 + dx, 10 + dy] == skin[0]));
                Assert.True(near, $"{path}:{frame.Name} has no hand near (11, 10)");
            }
        }
    }

    [Fact]
    public void OpaqueColoursComeFromTheMasterPalette()
    {
        var errors = new List<PaletteGridError>();
        string text = File.ReadAllText(Path.Combine(Content.Root, "Sprites", "Palettes", "master.palette"));
        // Only the colour values matter here, not their glyphs. The errors must be empty before
        // the set is used, or colours lost in parsing would show up as strays.
        var master = PaletteGrid.ParsePalette(text, "master.palette", errors).Values.ToHashSet();
        Assert.Empty(errors);
        var strays = new List<string>();
        foreach (string path in SpriteSheetLoader.FindAll(Content))
            foreach (var frame in Sheet(path).Frames)
                for (int y = 0; y < frame.Height; y++)
                    for (int x = 0; x < frame.Width; x++)
                    {
                        uint c = frame.Image[x, y];
                        // The low byte is alpha, so only fully opaque pixels are compared. The
                        // message shifts it away: 0xF4F0E6FF prints as #f4f0e6.
                        if ((c & 0xFF) == 0xFF && !master.Contains(c))
                            strays.Add($"{path}:{frame.Name} ({x}, {y}) #{c >> 8:x6}");
                    }
        Assert.True(strays.Count == 0, string.Join("\n", strays.Take(10)));
    }

    [Fact]
    public void BloodIsDrawnLightSoTheBloodColourTintsIt()
    {
        // A pixel has to be fully transparent or exactly one of these three opaque colours. A
        // half-transparent shade of them fails too, because the comparison includes alpha.
        var light = new HashSet<uint> { 0xF4F0E6FF, 0xB4B0C4FF, 0x7C768CFF };
        var paths = SpriteSheetLoader.FindAll(Content, "Sprites/BloodStains").Append("Sprites/Effects/BloodSplash").ToList();
        // The appended BloodSplash already counts as one, so more than one proves the stains
        // folder isn't empty.
        Assert.True(paths.Count > 1);
        foreach (string path in paths)
            foreach (var frame in Sheet(path).Frames)
                for (int y = 0; y < frame.Height; y++)
                    for (int x = 0; x < frame.Width; x++)
                    {
                        uint c = frame.Image[x, y];
                        Assert.True((c & 0xFF) == 0 || light.Contains(c), $"{path}:{frame.Name} ({x}, {y}) is #{c:x8}");
                    }
    }
}
