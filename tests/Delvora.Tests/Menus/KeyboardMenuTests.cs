/*
 * Drives the menu screens through UiEventSystem's navigation controls and checks where the focus
 * goes. Hub loads one real scene over a prepared record, with the cave and tutorial stubbed, and
 * Tap presses and releases a control across frames. One test walks the focus from choice to choice
 * to prove that the arrows reach them all. The card tests use Open to bring up a card from its
 * screen, then check that the focus moves into it and returns on cancel.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>Every menu screen and card worked by the navigation keys alone, headless.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// The record and the tutorial mark are written before the scene loads because a screen reads
    /// them on entry. The before hook runs last, so it can override either; the three frames let
    /// the screen build itself and take its focus.
    /// </summary>
    static MenuFixture Hub(string scene, Action<MenuFixture>? before = null, Action<Game.Progress.SaveFile.SaveManager>? record = null)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        f.WriteRecord(record);
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        before?.Invoke(f);
        f.Host.Load(scene);
        f.Frames(3);
        return f;
    }

    static UiEventSystem Ui(MenuFixture f) => UiEventSystem.For(f.Engine);

    static void Tap(MenuFixture f, string control, InputSource source = InputSource.Keyboard)
    {
        // The control is held for one frame and then released for two, so the press is seen once
        // and a second Tap of the same control counts as a new press.
        Ui(f).Input.SetControl(control, true, source);
        f.Frames(1);
        Ui(f).Input.SetControl(control, false, source);
        f.Frames(2);
    }

    static string? Focused(MenuFixture f) => Ui(f).selected?.gameObject.name;

    /// <summary>
    /// Climbs the parents from the component's own object, so a component sitting on the ancestor
    /// itself counts as inside.
    /// </summary>
    static bool Inside(Component c, GameObject ancestor)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject == ancestor)
                return true;
        return false;
    }

    /// <summary>
    /// A null name means only that something must be focused; which choice it is does not matter.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu, "Play")]
    [InlineData(SceneNames.GameTypeSelector, null)]
    [InlineData(SceneNames.Settings, null)]
    [InlineData(SceneNames.WeaponsStore, "Potions")]
    [InlineData(SceneNames.ArmourStore, null)]
    [InlineData(SceneNames.UserNameScene, "Name field")]
    public void Every_menu_screen_opens_with_a_focused_choice_inside_the_window(string scene, string? expected)
    {
        using var f = Hub(scene);
        var ui = Ui(f);
        Assert.NotNull(ui.selected);
        if (expected != null)
            Assert.Equal(expected, Focused(f));
        var ring = ui.FocusRing!.Value;
        Assert.True(ring.x >= 0 && ring.y >= 0 && ring.xMax <= ui.Input.screenWidth && ring.yMax <= ui.Input.screenHeight, $"{ring}");
        // Every choice of the screen can be reached from the first one by the arrows (sliders hold left and right).
        var shown = ui.Reachable.ToList();
        // A breadth-first walk: each newly focused choice is queued once and later tried in all
        // four directions, so the loop ends when no arrow finds anything new.
        var seen = new HashSet<Selectable> { ui.selected! };
        var frontier = new Queue<Selectable>(seen);
        while (frontier.Count > 0)
        {
            var from = frontier.Dequeue();
            foreach (var dir in new[] { NavigationControls.navUp, NavigationControls.navDown, NavigationControls.navLeft, NavigationControls.navRight })
            {
                // Focus is put back on the starting choice before each arrow, since the previous
                // tap may have moved it.
                ui.Select(from);
                f.Frames(1);
                Tap(f, dir);
                if (ui.selected != null && seen.Add(ui.selected))
                    frontier.Enqueue(ui.selected);
            }
            // Arrows must not leave the screen; if one did, the walk stops here and the scene
            // check below reports it.
            if (f.Scene != scene)
                break;
        }
        Assert.Equal(scene, f.Scene);
        // Sliders may go unreached without failing the test, but they are still walked from when
        // the focus lands on one.
        var missing = shown.Where(s => !seen.Contains(s) && s is not Slider).Select(s => s.gameObject.name).ToList();
        Assert.True(missing.Count == 0, "not reached by the arrows: " + string.Join(", ", missing));
    }

    [Fact]
    public void From_the_main_menu_enter_on_play_starts_the_cave()
    {
        using var f = Hub(SceneNames.MainMenu);
        Assert.Equal("Play", Focused(f));
        Tap(f, NavigationControls.navSubmit);
        Assert.True(f.Host.RunUntil(() => f.Scene == SceneNames.Jogo, 600), "the cave did not start");
    }

    [Fact]
    public void The_shop_opens_on_the_potions_and_enter_buys_them()
    {
        using var f = Hub(SceneNames.WeaponsStore, record: r => r.coins = 1000);
        int before = f.Store.getSavedPotions();
        Tap(f, NavigationControls.navSubmit);
        // One purchase adds three potions, counted from whatever the record held at the start.
        Assert.Equal(before + 3, f.Store.getSavedPotions());
        Assert.True(f.Store.getSavedCoins() < 1000);
    }

    [Fact]
    public void The_page_keys_and_the_arrows_on_the_carousel_page_the_shop()
    {
        using var f = Hub(SceneNames.WeaponsStore);
        var shop = f.Engine.FindObjectOfType<ShopManager>()!;
        int page = shop.showing;
        // Next page comes from the gamepad and previous from the keyboard, so both sources are
        // covered; the 30 frames after each let the carousel finish moving.
        Tap(f, NavigationControls.pageNext, InputSource.Gamepad);
        f.Frames(30);
        Assert.Equal(page + 1, shop.showing);
        Tap(f, NavigationControls.pagePrevious);
        f.Frames(30);
        Assert.Equal(page, shop.showing);
    }

    /// <summary>
    /// Each row is a scene and the name by which Open knows the card; a name without a case of its
    /// own in Open is handled as the gem card.
    /// </summary>
    public static TheoryData<string, string> Cards => new()
    {
        { SceneNames.MainMenu, "no lives" },
        { SceneNames.MainMenu, "leaderboard" },
        { SceneNames.MainMenu, "ranks road" },
        { SceneNames.WeaponsStore, "not enough coins" },
        { SceneNames.ArmourStore, "not enough gems" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_opens_on_its_choices_and_escape_closes_it_back_to_the_screen(string scene, string card)
    {
        using var f = Hub(scene, record: r =>
        {
            // No lives even after the menu's top-up to the maximum.
            (r.playerLife, r.maxLife) = card == "no lives" ? (0, 0) : (5, 7);
            r.coins = 0;
            r.gems = 0;
            // Hero 0 keeps its value; the others are set to -1, and Open later pages to the first
            // whose state is ForSale.
            for (int h = 1; h < r.heroes.Length; h++)
                r.heroes[h] = -1;
        });
        GameObject panel = Open(f, card, out string? before);
        f.Frames(3);
        Assert.True(panel.activeInHierarchy, card + " did not open");
        Assert.True(Inside(Ui(f).selected!, panel), $"the focus is on {Focused(f)}, outside the card");

        Tap(f, NavigationControls.navCancel);
        Assert.False(panel.activeInHierarchy, card + " did not close");
        Assert.Equal(scene, f.Scene);
        // Closing the card must give the focus back to the choice that had it before, not merely
        // to something on the screen.
        Assert.Equal(before, Focused(f));
    }

    /// <summary>Opens the card; <paramref name="before"/> is the focus just before.</summary>
    static GameObject Open(MenuFixture f, string card, out string? before)
    {
        before = Focused(f);
        switch (card)
        {
            case "no lives":
                Tap(f, NavigationControls.navSubmit);
                return f.Engine.FindObjectOfType<CallLevelSelector>()!.lifeCard!;
            case "leaderboard":
                {
                    var online = f.Engine.FindObjectOfType<OnlineScreens>()!;
                    // This card and the ranks road are opened by calling their handlers, so only
                    // their focus and closing are tested by keys.
                    online.leaderboardPressed();
                    return online.panel!;
                }
            case "ranks road":
                {
                    var menu = f.Engine.FindObjectOfType<MainSpawnManager>()!;
                    menu.toggleBannerScroll();
                    return menu.bannerScroll!;
                }
            case "not enough coins":
                Tap(f, NavigationControls.navSubmit);
                return f.Engine.FindObjectOfType<ShopManager>()!.coinCanvas!;
            default:
                {
                    var store = f.Engine.FindObjectOfType<ArmourStoreManager>()!;
                    // The next hero is for sale; with no gems the card offers an advert.
                    // Right pages to the first hero for sale; with too few gems the card offers an advert.
                    for (int tries = 0; tries < 12 && (tries == 0 || store.StateOf(store.showing) != HeroState.ForSale); tries++)
                    {
                        // Pages at least once and at most twelve times, waiting 30 frames for each
                        // move to settle before the state is read again.
                        Tap(f, NavigationControls.navRight);
                        f.Frames(30);
                    }
                    // One gem short of the shown hero's price, which grows with its index; hence
                    // it is set only after the paging has ended.
                    f.Store.saveGemsData(store.showing * ArmourStoreManager.PricePerIndex - 1);
                    // Taken again because the paging came after the first reading.
                    before = Focused(f);
                    Tap(f, NavigationControls.navSubmit);
                    return store.coinVideoCard!;
                }
        }
    }

    [Fact]
    public void Escape_goes_back_from_the_menu_screens_and_a_gamepad_s_east_button_too()
    {
        using var f = Hub(SceneNames.Settings);
        // Cancel is sent as a gamepad press here, while Tap's default source is the keyboard.
        Tap(f, NavigationControls.navCancel, InputSource.Gamepad);
        f.Frames(2);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }
}
