using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Tests.Gallery;
using Delvora.Tests.Menus;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>
/// The real game in windows of five shapes (4:3, 16:9, 21:9, 32:9 and a tall 3:5): each screen fills its window
/// (no bars, nothing cut), and every button laid out on that window lies inside it. One class a
/// window; they share one collection that runs on its own after the others, so these twenty
/// games never crowd the long scripted runs (which have a time limit) off a small machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowShapesCollection
{
    public const string Name = "window shapes";
}

public abstract class WindowShapeDesktopTests
{
    public static TheoryData<string> Screens => new() { SceneNames.MainMenu, SceneNames.Settings, SceneNames.WeaponsStore, SceneNames.Jogo };

    protected static void Check(string scene, int w, int h)
    {
        using var game = new DesktopGame();
        game.SavePlayer("Zoë Łukasz", store => store.saveCoinsData(1234));
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), "{ \"tutorial\": { \"int\": 1 } }");
        game.UseWindow(w, h);
        string shot = game.Shot(scene);
        var result = game.Run("--scene", scene, "--seed", "7", "--frames", "70", "--screenshot", "68:" + shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var p = PngReader.Read(shot);
        Assert.Equal((w, h), (p.Width, p.Height));
        // Every edge of the window shows the scene, not a black bar: the view grows with the window's shape.
        int band = Math.Max(8, h / 20);
        foreach (var (name, x0, y0, x1, y1, colours) in new[]
                 {
                     ("left edge", 0, 0, band, h, 4), ("right edge", w - band, 0, w, h, 4), ("top edge", 0, 0, w, band, 4), ("bottom edge", 0, h - band, w, h, 4),
                     // Between the edges' buttons and the middle, where a tall window shows more world than
                     // the scene has built: at least a textured wall there (plain rock shows three colours), not one flat colour.
                     ("upper band", 0, h / 4, w, h / 4 + band, 3), ("lower band", 0, 3 * h / 4 - band, w, 3 * h / 4, 3),
                 })
            Assert.True(Distinct(p, x0, y0, x1, y1, step: 3) >= colours, $"{scene} at {w} x {h}: the {name} is bare");
        Assert.DoesNotContain("no glyph", result.Log);

        // The same screen laid out on this window keeps every button inside it.
        using var f = ScreenShapeTests.Open(scene, w, h);
        var outside = ScreenShapeTests.OutsideTheWindow(f.Engine, w, h);
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}

[Collection(WindowShapesCollection.Name)]
public class Window4x3DesktopTests : WindowShapeDesktopTests
{
    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fills_a_1024_x_768_window_with_its_buttons_inside(string scene) => Check(scene, 1024, 768);
}

[Collection(WindowShapesCollection.Name)]
public class Window16x9DesktopTests : WindowShapeDesktopTests
{
    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fills_a_1280_x_720_window_with_its_buttons_inside(string scene) => Check(scene, 1280, 720);
}

[Collection(WindowShapesCollection.Name)]
public class Window21x9DesktopTests : WindowShapeDesktopTests
{
    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fills_a_2560_x_1080_window_with_its_buttons_inside(string scene) => Check(scene, 2560, 1080);
}

[Collection(WindowShapesCollection.Name)]
public class Window32x9DesktopTests : WindowShapeDesktopTests
{
    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fills_a_3840_x_1080_window_with_its_buttons_inside(string scene) => Check(scene, 3840, 1080);
}

[Collection(WindowShapesCollection.Name)]
public class WindowPortraitDesktopTests : WindowShapeDesktopTests
{
    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fills_a_600_x_1000_window_with_its_buttons_inside(string scene) => Check(scene, 600, 1000);
}

[Collection(WindowShapesCollection.Name)]
public class WindowOnSmallerScreenDesktopTests
{
    [XvfbFact]
    public void A_remembered_window_larger_than_the_screen_opens_cut_to_the_screen_and_is_remembered_so()
    {
        using var game = new DesktopGame();
        game.SavePlayer();
        game.SetPreference(PrefKeys.Tutorial, 1);
        game.UseWindow(1280, 720);
        game.UseScreen(1024, 768);
        string shot = game.Shot("menu");
        var result = game.Run("--scene", SceneNames.MainMenu, "--frames", "40", "--screenshot", "38:" + shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("the window of 1280 x 720 is larger than the screen; opened at 1024 x 720", result.Log);
        var prefs = new Delvora.Platform.Preferences(Path.Combine(game.DataDir, "preferences.json"));
        Assert.Equal((1024, 720), (prefs.GetInt("windowWidth", 0), prefs.GetInt("windowHeight", 0)));
        // The menu's right-hand column (the QUIT button's edge) is drawn on the screen, not off it.
        var p = PngReader.Read(shot);
        Assert.True(Distinct(p, 1024 - 16, 0, 1024, 720, step: 3) >= 4, "the window's right edge is bare");
    }
}
