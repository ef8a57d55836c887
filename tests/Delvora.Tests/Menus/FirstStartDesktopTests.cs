using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Tests.Desktop;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Menus;

/// <summary>The first start of the real game on an empty data directory, played by a script and seen in its screenshots.</summary>
public class FirstStartDesktopTests
{
    // Reference points of the 320 × 180 layout (top-left origin) the script clicks.
    const string SkipButton = "274 13";
    const string PlayButton = "238 84";
    const string PauseExit = "160 101";
    const uint Skin = 0xf4c8a0;

    static int SkinPixels(PngReader.Picture p, int x0, int x1)
    {
        int n = 0;
        for (int y = 0; y < p.Height; y += 2)
            for (int x = x0; x < x1; x += 2)
                if ((p.Pixel(x, y) >> 8) == Skin)
                    n++;
        return n;
    }

    [XvfbFact]
    public void A_first_start_asks_the_name_runs_the_tutorial_then_plays_a_cave_and_comes_back_with_the_gains()
    {
        using var game = new DesktopGame();
        string script = game.WriteScript(
            "25 type Kit",
            "27 key Enter",
            $"90 click {SkipButton}",
            $"140 click {PlayButton}",
            "# in the cave: the debug command puts the hero at the totem, the pick button takes it",
            "310 press debugTotem",
            "312 release debugTotem",
            "316 press pick",
            "322 release pick",
            "340 tap pause",
            $"360 click {PauseExit}");
        var result = game.Run("--debug", "--script", script, "--frames", "420",
            "--screenshot", "20:" + game.Shot("name"), "--screenshot", "26:" + game.Shot("typed"), "--screenshot", "80:" + game.Shot("tutorial"),
            "--screenshot", "130:" + game.Shot("menu"), "--screenshot", "160:" + game.Shot("loading"), "--screenshot", "300:" + game.Shot("cave"),
            "--screenshot", "350:" + game.Shot("pause"), "--screenshot", "410:" + game.Shot("back"));

        Assert.True(result.ExitCode == 0, result.Output);
        string log = result.Log;
        int Line(string text, int from = 0)
        {
            int at = log.IndexOf(text, from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"the log lacks \"{text}\" after position {from}:\n{log}");
            return at;
        }
        // The order of the first start: menu (no name yet) → name screen → menu → tutorial → skip → menu → cave → menu.
        int at = Line("starting scene \"Startup\"");
        at = Line("main menu: (no name)", at);
        at = Line("name screen: \"Kit\" kept", at);
        at = Line("main menu: Kit, level 0, 7 lives, best run 0", at);
        at = Line("tutorial: started", at);
        at = Line("tutorial: done (marked so), back to the menu", at);
        at = Line("main menu: Kit, level 0, 7 lives, best run 0", at);
        at = Line("scene \"Jogo\" ready", at);
        at = Line("debug: the hero is put at the totem key", at);
        Line("main menu: Kit, level 0, 7 lives, best run 1", at);

        // What was kept: the name, the record of the run (one totem deep), the tutorial done.
        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default);
        Assert.Equal("Kit", saved.getSavedUserName());
        Assert.Equal(1, saved.getSavedRecord());
        var prefs = new Delvora.Platform.Preferences(Path.Combine(game.DataDir, "preferences.json"));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Tutorial));

        var name = PngReader.Read(game.Shot("name"));
        var typed = PngReader.Read(game.Shot("typed"));
        var tutorial = PngReader.Read(game.Shot("tutorial"));
        var menu = PngReader.Read(game.Shot("menu"));
        var loading = PngReader.Read(game.Shot("loading"));
        var cave = PngReader.Read(game.Shot("cave"));
        var pause = PngReader.Read(game.Shot("pause"));
        var back = PngReader.Read(game.Shot("back"));
        foreach (var p in new[] { name, tutorial, menu, loading, cave, pause, back })
        {
            Assert.Equal((DesktopGame.WindowWidth, DesktopGame.WindowHeight), (p.Width, p.Height));
            Assert.True(Distinct(p, 0, 0, p.Width, p.Height, step: 4) >= 16, "a screen looks blank");
        }
        // The typed name shows in the field (reference 85..235 × 72..92 from the top, four screen pixels each).
        Assert.True(Differs(name, typed, 360, 300, 920, 360), "the typed name did not show in the field");
        // The hero is drawn in the tutorial, three times his size on the menu's ledge (left half), and in the cave.
        Assert.True(SkinPixels(tutorial, 0, 1280) > 5, "no hero in the tutorial");
        Assert.True(SkinPixels(menu, 0, 640) > 60, "no hero figure on the menu");
        Assert.True(SkinPixels(cave, 0, 1280) > 5, "no hero in the cave");
        // Coming back, the best run on the menu changed from 0 to 1 (the best-run plate, reference 190..286 × 122..138).
        Assert.True(Differs(menu, back, 760, 488, 1144, 552), "the best run did not change on the menu");
    }

    [XvfbFact]
    public void The_quit_button_of_the_menu_closes_the_game_and_the_record_is_written()
    {
        using var game = new DesktopGame();
        game.SavePlayer("Quitter", store => store.saveCoinsData(42));
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), "{ \"tutorial\": { \"int\": 1 } }");
        string script = game.WriteScript("40 click 278 167");
        var result = game.Run("--scene", "MainMenu", "--script", script, "--frames", "600");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("main menu: Quitter", result.Log);
        Assert.Contains("quit asked for from the menu", result.Log);
        // The window closed long before the frame limit.
        var frames = System.Text.RegularExpressions.Regex.Match(result.Log, @"(\d+) frames in");
        Assert.True(frames.Success && int.Parse(frames.Groups[1].Value) < 100, frames.Value);
        Assert.Equal(42, new SaveStore(game.DataDir, CatalogueSizes.Default).getSavedCoins());
    }
}
