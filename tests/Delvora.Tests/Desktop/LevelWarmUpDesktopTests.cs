using Delvora.Game;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>The real game's warm-up of the first level behind the main menu.</summary>
public class LevelWarmUpDesktopTests
{
    static int Index(string log, string text)
    {
        int at = log.IndexOf(text, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the log has no \"{text}\":\n{log}");
        return at;
    }

    [XvfbFact]
    public void The_warm_up_begins_after_the_menu_has_drawn_and_hands_its_work_to_the_cave_the_player_enters()
    {
        using var game = new DesktopGame();
        game.UseAudioDevice(working: true);
        game.SavePlayer();
        game.SetPreference(PrefKeys.Tutorial, 1);
        // From the start-up screen to the menu, then PLAY after about a second and a half of it, as a player reads it first.
        string script = game.WriteScript("160 tap navSubmit");
        string shot = game.Shot("cave");
        var result = game.Run("--script", script, "--frames", "420", "--screenshot", "410:" + shot);
        Assert.True(result.ExitCode == 0, result.Output + result.Log);

        // Not behind the start-up screen: after the menu has drawn its first frame.
        int firstFrame = Index(result.Log, "main menu:");
        int begun = Index(result.Log, "level warm-up begun");
        int handed = Index(result.Log, "level warm-up: 2 scratch levels built");
        int ready = Index(result.Log, "scene \"Jogo\" ready");
        Assert.True(firstFrame < begun && begun < handed && handed < ready, result.Log);
        Assert.Contains("sprite sheets handed over", result.Log);
        Assert.DoesNotContain("[warning]", result.Log);

        // The cave is drawn with its own pictures: no magenta checker of a sprite that failed to load.
        var cave = PngReader.Read(shot);
        Assert.True(Distinct(cave, 0, 0, cave.Width, cave.Height) >= 16, "the cave looks blank");
        int magenta = 0;
        for (int y = 0; y < cave.Height; y += 2)
            for (int x = 0; x < cave.Width; x += 2)
                magenta += cave.Pixel(x, y) == 0xFF00FFFF ? 1 : 0;
        Assert.Equal(0, magenta);
    }
}
