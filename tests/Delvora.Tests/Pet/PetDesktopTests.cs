using Delvora.Game.Progress;
using Delvora.Tests.Desktop;

namespace Delvora.Tests.Pet;

/// <summary>The chosen pet in the real game window, seen in screenshots of a short run.</summary>
public class PetDesktopTests
{
    // The hero's skin, and the bat's purple, which nothing else near the start of cave 11 shows.
    const uint Skin = 0xf4c8a0;
    const uint BatPurple = 0x8446b0;
    const int Bat = 2;

    readonly record struct Seen(int count, double x, int bottom);

    // Not among the counters at the top left, which show a purple gem.
    static Seen Find(PngReader.Picture p, uint colour)
    {
        int n = 0, bottom = 0;
        double sum = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if ((x > 220 || y > 180) && (p.Pixel(x, y) >> 8) == colour)
                {
                    n++;
                    sum += x;
                    bottom = Math.Max(bottom, y);
                }
        return new Seen(n, n == 0 ? 0 : sum / n, bottom);
    }

    [XvfbFact]
    public void The_bat_waits_by_the_hero_follows_him_over_the_gap_and_sleeps_on_the_ground_by_him()
    {
        using var game = new DesktopGame();
        var store = new SaveStore(game.DataDir, CatalogueSizes.Default);
        store.saveUserName("Tester");
        var pets = new int[store.Record.pets.Length];
        Array.Fill(pets, -1);
        pets[Bat] = 1;
        store.savePetsData(pets);
        Assert.True(store.saveData(store.Record));
        string start = game.File("start.png"), jump = game.File("jump.png"), standing = game.File("standing.png"), asleep = game.File("asleep.png");
        string script = game.WriteScript(
            "# run right, jump the gap beside the start portal, drop off the wall and stand",
            "30 press right",
            "48 press jump",
            "70 release jump",
            "92 release right");
        var result = game.Run("--scene", "Jogo", "--seed", "11", "--script", script, "--frames", "420",
            "--screenshot", "25:" + start, "--screenshot", "75:" + jump,
            "--screenshot", "250:" + standing, "--screenshot", "410:" + asleep);
        Assert.True(result.ExitCode == 0, result.Output);

        var (a, b, c) = (PngReader.Read(start), PngReader.Read(jump), PngReader.Read(asleep));
        var shotS = PngReader.Read(standing);
        var (heroS, batS) = (Find(shotS, Skin), Find(shotS, BatPurple));
        var (heroA, batA) = (Find(a, Skin), Find(a, BatPurple));
        var batB = Find(b, BatPurple);
        var (heroC, batC) = (Find(c, Skin), Find(c, BatPurple));
        string seen = $"hero/bat pixels and x: start {heroA}/{batA}, jump {batB}, standing {heroS}/{batS}, asleep {heroC}/{batC}";
        Assert.True(batA.count > 30 && batB.count > 30 && batC.count > 20, "the bat is not on screen: " + seen);
        // At the start it hovers at the hero's side.
        Assert.True(Math.Abs(batA.x - heroA.x) < 60, seen);
        // It follows his jump over the gap (he is up behind the notice band by then): up and on.
        Assert.True(batB.x > batA.x + 40 && batB.bottom < batA.bottom - 20, seen);
        // It landed by him, hovering with its wings down, and fell asleep there, down on the ground
        // (two art pixels, eight of the window's, lower).
        Assert.True(Math.Abs(batC.x - heroC.x) < 60, seen);
        // Measured from the hero, since the camera's look-ahead is still easing back while he
        // stands: both figures snap to whole art pixels, so one more art pixel (4 window pixels) of slack.
        Assert.True(Math.Abs((batC.x - heroC.x) - (batS.x - heroS.x)) < 12, seen);
        Assert.True(batC.bottom > batS.bottom + 5, seen);
    }
}
