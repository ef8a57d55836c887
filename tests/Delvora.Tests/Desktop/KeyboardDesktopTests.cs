using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Input;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>The real game in a window, played with real key events only (no mouse, no script).</summary>
public class KeyboardDesktopTests
{
    // The focus ring's yellow, as the interface pass draws it (no other picture of the game uses it).
    const uint RingGold = 0xFFDE59FF;

    static void ReturningPlayer(DesktopGame game, Action<SaveStore>? setUp = null)
    {
        game.SavePlayer(setUp: setUp);
        game.SetPreference(PrefKeys.Tutorial, 1);
    }

    /// <summary>How many pixels of the focus ring's gold a rectangle of the picture holds.</summary>
    static int RingPixels(PngReader.Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x1); x++)
                n += p.Pixel(x, y) == RingGold ? 1 : 0;
        return n;
    }

    static int Index(string log, string text, int from = 0)
    {
        int at = log.IndexOf(text, from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the log has no \"{text}\" after position {from}:\n{log}");
        return at;
    }

    [KeyedFact]
    public void Keys_alone_go_from_the_main_menu_into_a_cave_and_back()
    {
        using var game = new DesktopGame();
        game.Keep = Environment.GetEnvironmentVariable("DELVORA_KEEP_SHOTS") == "1";
        ReturningPlayer(game);
        var result = KeyedRun.Run(game, ["--scene", "MainMenu", "--debug"],
            "wait scene \"MainMenu\" active", "sleep 2", "shot menu",
            "key Return",
            "wait scene \"Jogo\" active", "sleep 3", "shot cave",
            "key Escape", "sleep 0.5", "shot pause",
            "key Down Down", "key Return",
            "wait scene \"MainMenu\" active 2", "sleep 1", "shot back");
        Assert.True(result.ExitCode == 0, result.Output + result.Log);

        int play = Index(result.Log, "\"navSubmit\" pressed by the keyboard");
        int cave = Index(result.Log, "scene \"Jogo\" active", play);
        Index(result.Log, "scene \"MainMenu\" active", cave);

        // PLAY (the gold plate right of the middle) opens with the ring round it.
        var menu = PngReader.Read(game.Shot("menu"));
        Assert.True(RingPixels(menu, 740, 270, 1170, 400) > 500, "no focus ring round PLAY");
        // In the cave with no menu open there is no ring; the pause screen has one.
        Assert.Equal(0, RingPixels(PngReader.Read(game.Shot("cave")), 0, 0, 1280, 720));
        Assert.True(RingPixels(PngReader.Read(game.Shot("pause")), 400, 200, 880, 520) > 300, "no focus ring on the pause screen");
        Assert.True(RingPixels(PngReader.Read(game.Shot("back")), 740, 270, 1170, 400) > 500, "back in the menu, PLAY is not focused");
    }

    [KeyedFact]
    public void Keys_alone_buy_the_potions_in_the_shop()
    {
        using var game = new DesktopGame();
        game.Keep = Environment.GetEnvironmentVariable("DELVORA_KEEP_SHOTS") == "1";
        ReturningPlayer(game, s => s.saveCoinsData(1000));
        var result = KeyedRun.Run(game, ["--scene", "WeaponsStore", "--debug"],
            "wait scene \"WeaponsStore\" active", "sleep 1.5", "shot shop",
            "key Return", "sleep 1", "shot bought",
            // Leaving by Escape keeps the purchase in the save.
            "key Escape", "wait scene \"MainMenu\" active", "sleep 0.5");
        Assert.True(result.ExitCode == 0, result.Output + result.Log);

        var store = new SaveStore(game.DataDir, CatalogueSizes.Default);
        Assert.Equal(3, store.getSavedPotions());
        Assert.Equal(1000 - WeaponsStoreScene.PotionsPrice, store.getSavedCoins());
        // The potions plate (bottom, left of the middle) has the ring.
        Assert.True(RingPixels(PngReader.Read(game.Shot("shop")), 280, 610, 650, 715) > 300, "no focus ring round the potions");
    }

    [KeyedFact]
    public void Escape_closes_the_no_lives_card_and_the_focus_comes_back_to_play()
    {
        using var game = new DesktopGame();
        game.Keep = Environment.GetEnvironmentVariable("DELVORA_KEEP_SHOTS") == "1";
        ReturningPlayer(game, s =>
        {
            s.Record.playerLife = 0;
            s.Record.maxLife = 0;
        });
        var result = KeyedRun.Run(game, ["--scene", "MainMenu", "--debug"],
            "wait scene \"MainMenu\" active", "sleep 2", "shot menu",
            "key Return", "sleep 1.5", "shot card",
            "key Escape", "sleep 1", "shot closed");
        Assert.True(result.ExitCode == 0, result.Output + result.Log);
        Assert.DoesNotContain("scene \"Jogo\" active", result.Log);

        var menu = PngReader.Read(game.Shot("menu"));
        var card = PngReader.Read(game.Shot("card"));
        var closed = PngReader.Read(game.Shot("closed"));
        // The card darkens the whole menu and holds the ring on its main choice.
        Assert.True(Differs(menu, card, 0, 0, 300, 200), "the card did not open");
        Assert.True(RingPixels(card, 400, 200, 880, 560) > 200, "no focus ring inside the card");
        Assert.Equal(0, RingPixels(card, 740, 270, 1170, 400) > 500 ? 1 : 0);
        // Closed: the dimmer is gone and PLAY has the ring again.
        Assert.False(Differs(menu, closed, 0, 0, 300, 200, step: 4) && Difference(menu, closed) > Difference(menu, card) / 2,
            "the card is still shown");
        Assert.True(RingPixels(closed, 740, 270, 1170, 400) > 500, "PLAY did not get the focus back");
    }

    [KeyedFact]
    public void A_jump_key_rebound_by_keys_jumps_in_the_cave_and_survives_a_restart()
    {
        using var game = new DesktopGame();
        game.Keep = Environment.GetEnvironmentVariable("DELVORA_KEEP_SHOTS") == "1";
        ReturningPlayer(game);
        // Settings: from the music slider down the left panel, right to the bottom row, up the controls list to Jump.
        var first = KeyedRun.Run(game, ["--scene", "Settings", "--debug"],
            "wait scene \"Settings\" active", "sleep 1.5",
            "key Down Down Down", "key Right Right", "key Up Up Up Up Up Up Up Up", "sleep 0.3", "shot row",
            "key Return", "sleep 0.5", "shot waiting", "key h", "sleep 0.8", "shot bound");
        Assert.True(first.ExitCode == 0, first.Output + first.Log);
        var saved = PlayerControls.Load(new Preferences(Path.Combine(game.DataDir, "preferences.json")).GetString(PrefKeys.ControlBindings));
        Assert.Equal(["H", "W", "Up"], saved.Find(Controls.jump)!.Keys);
        Assert.True(Differs(PngReader.Read(game.Shot("row")), PngReader.Read(game.Shot("bound")), 860, 280, 1080, 320),
            "the Jump row did not change on screen");

        // A new start: Space (no longer a jump key) leaves the hero standing; H makes him jump.
        var second = KeyedRun.Run(game, ["--scene", "Jogo", "--seed", "7", "--debug"],
            "wait scene \"Jogo\" active", "sleep 4",
            "hold space 0.3", "sleep 1.5",
            "hold h 0.3", "sleep 1.5");
        Assert.True(second.ExitCode == 0, second.Output + second.Log);
        int marker = Index(second.Log, "input: \"jump\" pressed by the keyboard");
        Assert.DoesNotContain("debug: the hero rises", second.Log[..marker]);
        Index(second.Log, "debug: the hero rises", marker);
    }
}
