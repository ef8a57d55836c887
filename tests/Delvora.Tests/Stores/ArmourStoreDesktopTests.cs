using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Tests.Desktop;

namespace Delvora.Tests.Stores;

/// <summary>The hero store in the real game window, played with the keyboard and the pointer.</summary>
public class ArmourStoreDesktopTests
{
    [XvfbFact]
    public void Paging_right_and_clicking_the_frame_button_buys_the_next_hero_and_the_save_keeps_him()
    {
        using var game = new DesktopGame();
        var store = new SaveStore(game.DataDir, CatalogueSizes.Default);
        store.saveUserName("Tester");
        store.saveGemsData(600);
        Assert.True(store.saveData(store.Record));
        // The frame button sits at the bottom of the hero's card, right of the middle (reference pixels, top-left origin).
        string script = game.WriteScript(
            "40 press pageNext",
            "42 release pageNext",
            "120 click 236 136");

        var result = game.Run("--scene", SceneNames.ArmourStore, "--script", script, "--frames", "170");

        Assert.True(result.ExitCode == 0, result.Output);
        var saved = new SaveStore(game.DataDir, CatalogueSizes.Default);
        Assert.Equal(1, saved.getSavedPlayer());
        Assert.Equal(0, saved.getSavedHeroes()[1]);
        Assert.Equal(600 - ArmourStoreManager.PricePerIndex, saved.getSavedGems());
    }
}
