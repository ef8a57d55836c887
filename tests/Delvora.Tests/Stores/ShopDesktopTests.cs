using Delvora.Game.Progress;
using Delvora.Tests.Desktop;

namespace Delvora.Tests.Stores;

/// <summary>The shop in the real game window: paged to the hats, a hat bought by a click, the purchase kept at quit.</summary>
public class ShopDesktopTests
{
    // The worn mark's light green, which nothing else on the hat cards uses.
    const uint Tick = 0xa0d858;

    static int Count(PngReader.Picture p, uint rgb, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if ((p.Pixel(x, y) >> 8) == rgb)
                    n++;
        return n;
    }

    [XvfbFact]
    public void A_hat_bought_by_a_click_is_worn_and_kept_at_quit()
    {
        using var game = new DesktopGame();
        var store = new SaveStore(game.DataDir, CatalogueSizes.Default);
        store.saveUserName("Tester");
        store.saveMainLevel(800);
        store.saveCoinsData(2600);
        Assert.True(store.saveData(store.Record));
        string before = game.File("before.png"), after = game.File("after.png");
        // Hat 2's card: top right of the hat page, about (239, 65) in the 320 × 180 layout.
        string script = game.WriteScript(
            "20 press pageNext",
            "22 release pageNext",
            "50 click 239 65");
        var result = game.Run("--scene", "WeaponsStore", "--script", script, "--frames", "90",
            "--screenshot", "45:" + before, "--screenshot", "80:" + after);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("shop: level 7, 2600 coins", result.Log);
        // The card of hat 2, in window pixels (four to a layout pixel at 720 lines).
        var a = PngReader.Read(before);
        var b = PngReader.Read(after);
        Assert.Equal(0, Count(a, Tick, 808, 148, 1104, 372));
        Assert.True(Count(b, Tick, 808, 148, 1104, 372) > 20, "the bought hat's card shows no worn mark");

        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default).Record;
        Assert.Equal(100, saved.coins);
        Assert.Equal(1, saved.Hats[2]);
    }
}
