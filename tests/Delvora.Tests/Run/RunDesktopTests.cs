using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Tests.Desktop;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Run;

/// <summary>
/// A whole run in the real game window, on a fixed seed: the totem taken, the portal entered, the
/// next cave reached, the hero dying there and the game-over card. The script uses the level's
/// debug controls to put the hero at the totem and in the portal.
/// </summary>
public class RunDesktopTests
{
    // Frames of the script (the game clock steps 1/90 s a frame under a script).
    const int AtTotem = 60, Pick = 75, IntoPortal = 100, FirstHurt = 470, HurtEvery = 100, Lives = 5;

    [XvfbFact]
    public void A_scripted_run_takes_the_totem_enters_the_portal_reaches_the_next_cave_and_dies_there()
    {
        using var game = new DesktopGame();
        game.SavePlayer(setUp: store => store.saveLifeData(Lives));
        // The run is checked through the on-screen pick button, which a touch player sees.
        game.SetPreference(PrefKeys.TouchControls, (int)Delvora.Game.Level.TouchControlsMode.Always);

        var shots = new[] { ("cave", 40), ("totem", AtTotem + 8), ("taken", Pick + 12), ("door", IntoPortal + 60), ("next", FirstHurt - 10), ("over", FirstHurt + HurtEvery * Lives + 40) };
        var lines = new List<string>
        {
            $"{AtTotem} tap debugTotem",
            $"{Pick} tap pick",
            $"{IntoPortal} tap debugPortal",
        };
        for (int i = 0; i < Lives + 1; i++)
            lines.Add($"{FirstHurt + i * HurtEvery} tap debugHurt");
        string script = game.WriteScript(lines.ToArray());
        var args = new List<string> { "--scene", "Jogo", "--seed", "7", "--debug", "--script", script, "--frames", (shots[^1].Item2 + 5).ToString() };
        args.AddRange(game.Screenshots(shots));
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);
        string log = result.Log;
        KeepPictures(game, shots.Select(s => s.Item1));

        Assert.Contains("debug: the hero is put at the totem key", log);
        Assert.Contains("debug: the hero is put at the exit portal", log);
        Assert.Equal(2, CountOf(log, "scene \"Jogo\" ready"));
        Assert.Contains("Just lost", log);
        Assert.Contains("Up", log);

        var pictures = shots.ToDictionary(s => s.Item1, s => PngReader.Read(game.Shot(s.Item1)));
        foreach (var (name, picture) in pictures)
            Assert.True(Distinct(picture, 0, 0, picture.Width, picture.Height) >= 12, $"the {name} picture looks blank");
        // At the totem the pick button shows (bottom right, above the attack button); once it is
        // taken the button is gone again.
        Assert.True(Distinct(pictures["totem"], 1020, 440, 1150, 560) > Distinct(pictures["taken"], 1020, 440, 1150, 560),
            "the pick button did not show at the totem and go once it was taken");
        // The next cave is another picture than the first.
        Assert.True(Difference(pictures["cave"], pictures["next"]) > 0.3, "the next cave looks like the first");
        // The game-over card covers the middle of the screen; a first totem beats a record of 0.
        Assert.True(Difference(pictures["next"], pictures["over"]) > 0.3, "no game-over card over the cave");
        Assert.Contains("game over: \"NEW RECORD\" at depth 1", log);

        // The save: one totem deeper, the record kept, the lives spent.
        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default);
        Assert.Equal(1, saved.getSavedRecordCounter());
        Assert.Equal(1, saved.getSavedRecord());
    }

    [XvfbFact]
    public void After_a_game_over_a_watched_advert_gives_the_second_chance()
    {
        using var game = new DesktopGame();
        game.SavePlayer(setUp: store => store.saveLifeData(2));
        new Delvora.Platform.Services.LocalAdsSettings { advertSeconds = 2 }.Save(game.DataDir);

        // Two hurts a second apart end the run; the card's SECOND CHANCE (reference point 130, 84)
        // starts the advert, which plays two seconds.
        string script = game.WriteScript("40 tap debugHurt", "140 tap debugHurt", "200 click 130 84");
        var shots = new[] { ("card", 190), ("advert", 260), ("back", 420) };
        var args = new List<string> { "--scene", "Jogo", "--seed", "7", "--debug", "--script", script, "--frames", "425" };
        args.AddRange(game.Screenshots(shots));
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);
        KeepPictures(game, shots.Select(s => s.Item1));

        Assert.Contains("game over: \"GAME OVER\" at depth 0", result.Log);
        Assert.Contains("adverts: \"rewardedVideo\" watched to the end", result.Log);
        var pictures = shots.ToDictionary(s => s.Item1, s => PngReader.Read(game.Shot(s.Item1)));
        Assert.True(Difference(pictures["card"], pictures["advert"]) > 0.5, "no advert over the card");
        Assert.True(Difference(pictures["advert"], pictures["back"]) > 0.5, "the advert did not end");
        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default);
        Assert.True(saved.getSavedHasRevived());
    }

    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>With DELVORA_TEST_PICTURES set to a folder, the run's screenshots are copied there to be looked at.</summary>
    static void KeepPictures(DesktopGame game, IEnumerable<string> names)
    {
        string? folder = Environment.GetEnvironmentVariable("DELVORA_TEST_PICTURES");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        foreach (string name in names)
            File.Copy(game.Shot(name), Path.Combine(folder, "run-" + name + ".png"), overwrite: true);
        File.Copy(game.LogFile, Path.Combine(folder, "run.log"), overwrite: true);
    }
}
