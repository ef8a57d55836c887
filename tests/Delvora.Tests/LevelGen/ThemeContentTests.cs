/*
 * Loads each shipped theme through ThemeLibrary and follows the names it holds to the music,
 * enemies, constraint sets and sprite frames they refer to. ThemePaths supplies the paths, both
 * for the per-theme tests and for the survey of liquids. FrameExists settles whether a tile
 * reference can be drawn. The remaining tests cover assets that belong to no single theme: dirt
 * and background tiles, catalogues and constraint sets.
 */
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>The shipped themes name only assets that exist and that generation can use.</summary>
public class ThemeContentTests
{
    static readonly Assets Content = GameContent.Assets;

    /// <summary>
    /// The position in MapNames is the difficulty level, and it becomes part of the path. A theme
    /// the map names leave out is therefore not tested here.
    /// </summary>
    static IEnumerable<string> ThemePaths()
    {
        var names = new ThemeLibrary(Content).MapNames();
        for (int level = 0; level < names.Length; level++)
            foreach (string name in names[level].names)
                yield return ThemeLibrary.ThemePath(level, name);
    }

    public static TheoryData<string> Themes() => new(ThemePaths());

    [Fact]
    public void There_are_three_difficulty_levels_of_two_themes_or_more_with_every_kind_of_pool()
    {
        var library = new ThemeLibrary(Content);
        var names = library.MapNames();
        Assert.True(names.Length >= 3);
        Assert.All(names, level => Assert.True(level.names.Length >= 2));
        var liquids = ThemePaths().Select(t => library.Theme(t)!.LiquidName).ToHashSet();
        // The first argument is the required subset, so further liquids would pass here; the
        // per-theme test is what limits each theme to these three.
        Assert.Superset(new HashSet<string> { "Water", "Lava", "Acid" }, liquids);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_loads_cleanly_and_everything_it_names_exists(string path)
    {
        // Opened before the library so that anything logged while the theme and its definitions
        // load is caught by the empty check at the end.
        using var log = new LogCapture();
        var library = new ThemeLibrary(Content);
        var theme = library.Theme(path);
        Assert.NotNull(theme);
        Assert.Contains(theme!.LiquidName, (string[])["Water", "Lava", "Acid"]);
        Assert.NotNull(theme.particleSettings);
        Assert.NotEmpty(theme.MusicPaths);
        foreach (var music in theme.MusicPaths)
            Assert.True(Content.FindFile("Music\\" + music.thisName, ".json") != null, $"{path}: no music \"{music.thisName}\"");
        foreach (var e in theme.Enemies)
            Assert.True(library.Definition(e.thisObject!) != null, $"{path}: no enemy definition \"{e.thisObject}\"");
        foreach (var e in theme.Enemies.Concat(theme.Decoration).Concat(theme.Objects).Concat(theme.CrustedDeco))
        {
            // Checked before the set is read, so a bad constraintsName fails with the theme and
            // object in the message instead of a null reference.
            Assert.True(e.constraints != null, $"{path}: {e.thisObject} names no constraint set that exists ({e.constraintsName})");
            Assert.All(e.constraints!.constraints, c => Assert.True(c.IsWellFormed));
            Assert.InRange(e.prob, 0, 100);
        }
        // The upper bound is Length, not Length - 1, because the value counts from one: 0 means no
        // ground tiles, and n picks TopTiles[n - 1].
        Assert.InRange(theme.groundTiles, 0, CaveBuilder.TopTiles.Length);
        Assert.InRange(theme.keyProb, 0, 100);
        Assert.InRange(theme.breakableProb, 0, 100);
        Assert.Empty(log.Lines);
    }

    /// <summary>True when a "Sprites/…:frame" reference names a frame of a sprite sheet that loads cleanly.</summary>
    static bool FrameExists(string reference)
    {
        // Splits at the last colon, so "Sprites/A:b" gives sheet "Sprites/A" and frame "b".
        // Without a colon the whole text is the sheet and no frame is looked up.
        int colon = reference.LastIndexOf(':');
        string sheet = colon < 0 ? reference : reference[..colon];
        if (Content.FindFile(sheet, Delvora.Platform.Drawing.SpriteSheetLoader.SpriteExtension) == null)
            return false;
        // Loading can hand back a fallback sheet instead of failing, so IsFallback must be tested
        // before a frame in it counts as found.
        var loaded = Delvora.Platform.Drawing.SpriteSheetLoader.Load(Content, sheet);
        return !loaded.IsFallback && (colon < 0 || loaded.Frame(reference[(colon + 1)..]) != null);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_tiles_and_motes_a_theme_draws_exist(string path)
    {
        var theme = new ThemeLibrary(Content).Theme(path)!;
        foreach (var e in theme.Decoration.Concat(theme.CrustedDeco))
            Assert.True(FrameExists(e.thisObject!), $"{path}: no tile {e.thisObject}");
        // With groundTiles at 0 the index would be -1, hence the guard.
        if (theme.groundTiles > 0)
            Assert.All(CaveBuilder.TopTiles[theme.groundTiles - 1], t => Assert.True(FrameExists(t), t));
        Assert.True(FrameExists(theme.particleSettings!.particleSP!), theme.particleSettings.particleSP);
        Assert.InRange(theme.background, 0, BackgroundTiles.Maps - 1);
    }

    [Fact]
    public void The_dirt_and_background_tiles_exist()
    {
        Assert.All(Enum.GetValues<DirtTile>(), t => Assert.True(FrameExists(DirtTiles.AssetPath(t)), t.ToString()));
        // The row x * 7 % 13 runs 0, 7, 1, 8, 2 and so on. As 7 and 13 share no factor, it visits
        // all rows 0 to 12 every 13 columns, so 40 columns sample a wide spread without a full
        // double loop.
        for (int map = 0; map < BackgroundTiles.Maps; map++)
            for (int x = 0; x < 40; x++)
                Assert.True(FrameExists(BackgroundTiles.TileAt(map, x, x * 7 % 13)));
    }

    [Fact]
    public void The_placement_sets_and_catalogues_exist()
    {
        var library = new ThemeLibrary(Content);
        Assert.NotNull(library.ConstraintSet(CaveBuilder.BreakConstraintsName));
        Assert.NotNull(library.ConstraintSet(CaveBuilder.KeyConstraintsName));
        var lists = Content.LoadData<Lists>(Lists.Path)!;
        Assert.NotEmpty(lists.Weapons);
        Assert.NotEmpty(lists.ExtraObj);
        Assert.All(lists.Weapons, w => Assert.Contains('-', w));
        Assert.NotNull(Content.LoadData<HatList>(HatList.Path));
    }

    [Fact]
    public void Every_shipped_constraint_set_is_well_formed()
    {
        using var log = new LogCapture();
        var library = new ThemeLibrary(Content);
        var sets = Content.List("Constraints");
        Assert.NotEmpty(sets);
        // ConstraintSet takes the bare name, so only the part after the last slash is passed on.
        foreach (string set in sets)
            Assert.NotNull(library.ConstraintSet(set.Split('/')[^1]));
        Assert.Empty(log.Lines);
    }
}
