/*
 * Seeds a save in the DesktopGame's folder, runs the chest scene over it for 200 frames, then
 * checks the result from outside: gold pixels in the screenshot of frame 150, and a second
 * SaveStore that reads the folder after the run. The starting counts must be taken before Run.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Tests.Desktop;

namespace Delvora.Tests.Stores;

/// <summary>The chest scene in the real game window: the chest opens on screen and its prizes are in the save once the game closes.</summary>
public class ChestOpenDesktopTests
{
    // The gold of the open chest, its glow aside.
    const uint Gold = 0xf8c83c;

    [XvfbFact]
    public void The_chest_opens_on_screen_and_its_two_prizes_are_saved_when_the_game_closes()
    {
        using var game = new DesktopGame();
        var store = new SaveStore(game.DataDir, CatalogueSizes.Default);
        store.saveUserName("Tester");
        Assert.True(store.saveData(store.Record));
        var before = store.Record;
        int coins = before.coins, gems = before.gems, lives = before.playerLife, potions = before.potions, pieces = before.heroes.Sum();
        string shot = game.File("chest.png");

        var result = game.Run("--scene", SceneNames.ChestOpen, "--frames", "200", "--screenshot", "150:" + shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("starting scene \"ChestOpen\"", result.Log);
        var picture = PngReader.Read(shot);
        int gold = 0;
        // Scans the middle half of the height and middle quarter of the width, x 480 to 799 in a
        // 1280-pixel picture; the shift leaves out the low byte.
        for (int y = picture.Height / 4; y < picture.Height * 3 / 4; y++)
            for (int x = picture.Width * 3 / 8; x < picture.Width * 5 / 8; x++)
                if ((picture.Pixel(x, y) >> 8) == Gold)
                    gold++;
        Assert.True(gold > 500, $"no open chest in the middle of the screen ({gold} gold pixels)");

        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default);
        // Coins and gems come in stacks, so their gain is divided by the stack size; a coin stack
        // and a potion give 1 + 1 = 2.
        int prizes = (saved.getSavedCoins() - coins) / SceneChestOpen.CoinStack + (saved.getSavedGems() - gems) / SceneChestOpen.GemStack
            + (saved.getSavedLife() - lives) + (saved.getSavedPotions() - potions) + (saved.getSavedHeroes().Sum() - pieces);
        Assert.Equal(2, prizes);
    }
}
