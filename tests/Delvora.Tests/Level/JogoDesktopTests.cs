using Delvora.Tests.Desktop;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Level;

/// <summary>The level scene in the real game window: started on a seed, played by a script, seen in its screenshots.</summary>
public class JogoDesktopTests
{
    // The hero's skin, which nothing else on the play screen uses.
    const uint Skin = 0xf4c8a0;

    /// <summary>How many pixels show the hero's skin, and their mean x.</summary>
    static (int count, double x) HeroOnScreen(PngReader.Picture p)
    {
        int n = 0;
        double sum = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if ((p.Pixel(x, y) >> 8) == Skin)
                {
                    n++;
                    sum += x;
                }
        return (n, n == 0 ? 0 : sum / n);
    }

    [XvfbFact]
    public void Started_on_seed_7_the_hero_runs_right_and_jumps_in_a_drawn_cave()
    {
        using var game = new DesktopGame();
        // A player who has a save already, so the level does not send a newcomer to the name screen.
        game.SavePlayer();
        string before = game.File("before.png"), after = game.File("after.png");
        string script = game.WriteScript(
            "# run right, jump over the gap beside the start portal, keep running",
            "30 press right",
            "48 press jump",
            "70 release jump",
            "150 release right");
        var result = game.Run("--scene", "Jogo", "--seed", "7", "--script", script, "--frames", "170",
            "--screenshot", "25:" + before, "--screenshot", "165:" + after);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("starting scene \"Jogo\"", result.Log);
        Assert.Contains("scene \"Jogo\" ready", result.Log);
        Assert.Contains("script: frame 48: press \"jump\"", result.Log);

        var a = PngReader.Read(before);
        var b = PngReader.Read(after);
        // The cave is drawn: rock, grass and the back wall in the middle of the view.
        Assert.True(Distinct(a, 200, 200, 1080, 560) >= 12, "the cave looks blank");
        var (seenBefore, xBefore) = HeroOnScreen(a);
        var (seenAfter, xAfter) = HeroOnScreen(b);
        Assert.True(seenBefore > 50 && seenAfter > 50, $"the hero is not on screen ({seenBefore}, {seenAfter} skin pixels)");
        Assert.True(xAfter > xBefore + 150, $"the hero did not run right (x {xBefore:0} then {xAfter:0})");
    }
}
