/*
 * Plays the shop scene headlessly through ShopFixture and checks what each click does to the
 * cards, the sounds, the adverts and the save. A test shapes the player's record, opens the shop,
 * calls the ShopManager handlers a button would call, and reads the outcome from the scene and
 * from the fixture's store. Where the save file itself matters, LeaveAndReadFile changes scene,
 * flushes the pending writes and reads the file with a new store. The record has to be written
 * before the shop opens, because the cards are set from it while the scene starts.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform.Drawing;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Tests.Stores;

/// <summary>
/// In the saved hat and pet arrays, 0 means not owned, 1 worn or following, and -1 owned but put
/// away. The tests rely on this coding throughout, so a purchase shows as 0 turning to 1 and as the
/// former 1 turning to -1.
/// </summary>
public class ShopTests
{
    /// <summary>The least experience that gives the player level.</summary>
    static int ExperienceFor(int level)
    {
        // Counts up from 0, so the first experience that reaches the level is also the least. The
        // level must be one PlayerLevel.Of can reach, as the loop has no other exit.
        int x = 0;
        while (PlayerLevel.Of(x).levelnum < level)
            x++;
        return x;
    }

    static ShopFixture Open(int level, Action<SaveFile.SaveManager>? change = null, DateTime? now = null)
    {
        // The change runs on the fixture's default record just before it is saved, so a test sets
        // only the fields it cares about. The caller owns the returned fixture and must dispose
        // it, which deletes its temporary folder.
        var f = new ShopFixture(now);
        f.WriteRecord(ExperienceFor(level), change);
        f.Open();
        return f;
    }

    /// <summary>
    /// The same label holds the price of a hat for sale, Select or Selected for an owned one, and
    /// nothing for a locked one, so this one text tells a card's state.
    /// </summary>
    static string Price(ShopManager shop, int hat) => shop.Hat(hat)!.priceText!.text;

    // ----- what the player's level opens

    [Fact]
    public void At_level_0_only_the_first_hat_and_the_free_pet_are_open()
    {
        using var f = Open(0);
        var shop = f.Shop;
        Assert.Equal(0, shop.levelnum);
        Assert.Equal("1500", Price(shop, 0));
        Assert.False(shop.Hat(0)!.lockOverlay!.activeSelf);
        // Hat 1 is the first locked one: it opens at level 3 × 1 = 3, and until then its card
        // shows the level in place of the price and both currency icons.
        var hat1 = shop.Hat(1)!;
        Assert.True(hat1.lockOverlay!.activeSelf);
        Assert.Equal("Lvl 3", hat1.lockText!.text);
        Assert.Equal("", hat1.priceText!.text);
        Assert.False(hat1.coinIcon!.activeSelf || hat1.gemIcon!.activeSelf);

        var pet1 = shop.PetCardOf(1)!;
        Assert.True(pet1.lockOverlay!.activeSelf);
        Assert.Equal("Lvl 5", pet1.lockText!.text);
        Assert.Equal("", shop.pets_text[1]!.text);
        Assert.False(shop.pets_buy_buttons[1]!.activeSelf || shop.pets_select_buttons[1]!.activeSelf);
        // The free pet is offered for an advert.
        Assert.False(shop.PetCardOf(0)!.lockOverlay!.activeSelf);
        Assert.True(shop.freePetPrice!.activeSelf);
        Assert.Equal(ShopManager.WatchAd, shop.freePetPriceText!.text);
    }

    /// <summary>
    /// Each pair of rows straddles a threshold: hat 5 opens at 3 × 5 = 15, so level 14 must still
    /// show the lock, and level 15 the price 1500 + 500 × 5 = 4000.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(14, 5, false)]
    [InlineData(15, 5, true)]
    public void A_hat_opens_at_three_times_its_index(int level, int hat, bool open)
    {
        using var f = Open(level);
        var card = f.Shop.Hat(hat)!;
        Assert.Equal(!open, card.lockOverlay!.activeSelf);
        Assert.Equal(open ? (1500 + 500 * hat).ToString() : "", card.priceText!.text);
    }

    [Fact]
    public void A_locked_hat_or_pet_cannot_be_bought_however_rich_the_player()
    {
        // Level 2 is just under hat 1's level 3 and below pet 1's level 5. The balances far exceed
        // both prices, so the lock alone can be what refuses the sale.
        using var f = Open(2, sm =>
        {
            sm.coins = 100_000;
            sm.gems = 100_000;
        });
        f.Shop.Click(1);
        f.Shop.clickPetButton(1);
        Assert.Equal(100_000, f.Store.getSavedCoins());
        Assert.Equal(100_000, f.Store.getSavedGems());
        Assert.Equal(0, f.Store.getSavedHats()[1]);
        Assert.Equal(0, f.Store.getSavedPets()[1]);
    }

    // ----- buying hats

    [Theory]
    // Exactly the price: spent, and the hat is worn at once.
    [InlineData(2500, 0, true, false)]
    // 500 short: one coins advert would cover it, so it is offered.
    [InlineData(2000, 2000, false, true)]
    // 1500 short: more than an advert's prize; only the denied sound.
    [InlineData(1000, 1000, false, false)]
    public void Buying_hat_2_for_2500_coins(int coins, int coinsAfter, bool bought, bool offer)
    {
        // Level 6 is the least that opens hat 2 (3 × 2). Hat 0 starts as worn so that the test
        // also sees it put away, from 1 to -1, by a purchase and left alone by a refusal.
        using var f = Open(6, sm =>
        {
            sm.coins = coins;
            sm.Hats[0] = 1;
        });
        var shop = f.Shop;
        Assert.Equal("2500", Price(shop, 2));
        shop.Click(2);

        Assert.Equal(coinsAfter, f.Store.getSavedCoins());
        Assert.Equal(bought ? 1 : 0, f.Store.getSavedHats()[2]);
        Assert.Equal(bought ? -1 : 1, f.Store.getSavedHats()[0]);
        Assert.Equal(bought ? ShopManager.Selected : "2500", Price(shop, 2));
        Assert.Equal(bought ? ShopManager.Select : ShopManager.Selected, Price(shop, 0));
        // The sounds are checked straight after the click, before a frame is stepped, so they must
        // start within the click itself.
        Assert.Equal(bought, f.Sound.AccessGranted!.isPlaying);
        Assert.Equal(!bought, f.Sound.AccessDenied!.isPlaying);
        Assert.Equal(offer, shop.coinCanvas!.activeSelf);
        Assert.False(shop.gemCanvas!.activeSelf);
        Assert.Equal(coinsAfter.ToString(), shop.coinText!.text);
        // A refusal says what is missing on the shop's notice line.
        f.Host.Step();
        string notice = f.Engine.FindObjectOfType<MessageManager>()!.text!.text;
        // The shortfall is worked out from the price of 2500: with 2000 coins the notice asks for
        // 500 more, with 1000 for 1500 more, even though only the first case brings up an advert.
        Assert.Equal(bought ? "" : $"Not enough coins (need {2500 - coins} more)", notice);
    }

    [Fact]
    public void A_hat_with_the_gem_icon_is_paid_in_gems()
    {
        // Checked first because the rest of the test depends on hat 3 being priced in gems. Its
        // price is 1500 + 500 × 3 = 3000, so the gems fall to exactly 0 while the coins stay
        // untouched.
        Assert.True(WeaponsStoreScene.HatInGems(3));
        using var f = Open(9, sm =>
        {
            sm.coins = 10_000;
            sm.gems = 3000;
        });
        var card = f.Shop.Hat(3)!;
        Assert.True(card.gemIcon!.activeSelf);
        Assert.False(card.coinIcon!.activeSelf);
        f.Shop.Click(3);
        Assert.Equal(0, f.Store.getSavedGems());
        Assert.Equal(10_000, f.Store.getSavedCoins());
        Assert.Equal(1, f.Store.getSavedHats()[3]);
    }

    [Fact]
    public void A_gem_shortfall_one_advert_covers_offers_the_gems_advert()
    {
        // The price is 3000, so the player is 50 gems short. Nothing is spent, and the offer must
        // be the gems panel, not the coins one.
        using var f = Open(9, sm => sm.gems = 2950);
        f.Shop.Click(3);
        Assert.Equal(2950, f.Store.getSavedGems());
        Assert.True(f.Shop.gemCanvas!.activeSelf);
        Assert.Equal(ShopManager.LevelArise, f.Shop.gemAnim!.state);
        Assert.False(f.Shop.coinCanvas!.activeSelf);
    }

    [Fact]
    public void A_card_whose_price_is_not_a_number_sells_nothing()
    {
        using var f = Open(6, sm => sm.coins = 5000);
        // The click takes its price from the card's text, so overwriting the label is enough to
        // change what is for sale. The 5000 coins would cover the usual 2500, and the missing
        // denied sound shows that this is not handled as a refusal for lack of money.
        f.Shop.Hat(2)!.priceText!.text = "SOON";
        f.Shop.Click(2);
        Assert.Equal(5000, f.Store.getSavedCoins());
        Assert.Equal(0, f.Store.getSavedHats()[2]);
        Assert.False(f.Sound.AccessDenied!.isPlaying);
    }

    // ----- wearing and taking off

    [Fact]
    public void Selecting_and_taking_off_hats_is_kept_in_the_save_file()
    {
        // Both hats are owned from the start, one worn and one put away, so the clicks below only
        // switch between 1 and -1 and no price comes into play.
        using var f = Open(6, sm =>
        {
            sm.Hats[0] = 1;
            sm.Hats[1] = -1;
        });
        var shop = f.Shop;
        Assert.Equal(ShopManager.Selected, Price(shop, 0));
        Assert.Equal(ShopManager.Select, Price(shop, 1));
        Assert.True(shop.Hat(0)!.wornMark!.activeSelf);

        shop.Click(1);
        // Wearing one hat puts the other away, which keeps at most one of them at 1. The slice
        // leaves out the rest of the catalogue.
        Assert.Equal([-1, 1], f.Store.getSavedHats()[..2]);
        Assert.Equal(ShopManager.Select, Price(shop, 0));
        Assert.Equal(ShopManager.Selected, Price(shop, 1));
        Assert.True(f.Sound.AccessGranted!.isPlaying);

        // Clicking the worn hat takes it off without wearing another.
        shop.Click(1);
        Assert.Equal([-1, -1], f.Store.getSavedHats()[..2]);
        Assert.Equal(ShopManager.Select, Price(shop, 1));
        Assert.False(shop.Hat(1)!.wornMark!.activeSelf);

        // Hat 0 is put on again so that the file must show the last of several changes: 1 for hat
        // 0, -1 for hat 1, and 0 for hat 2, which was not bought.
        shop.Click(0);
        var file = f.LeaveAndReadFile();
        Assert.Equal([1, -1, 0], file.Hats[..3]);
    }

    // ----- pets

    [Fact]
    public void A_pet_is_bought_with_gems_and_becomes_the_only_companion()
    {
        // Level 10 opens pets 1 and 2 but not pet 3. The 400 gems pay for pet 2 at 300 and leave
        // 100, which sets up the refusal of pet 1 further down.
        using var f = Open(10, sm =>
        {
            sm.gems = 400;
            sm.pets[0] = 1;
        });
        var shop = f.Shop;
        Assert.Equal("150", shop.pets_text[1]!.text);
        Assert.Equal("300", shop.pets_text[2]!.text);
        Assert.True(shop.pets_buy_buttons[2]!.activeSelf);
        Assert.True(shop.PetCardOf(3)!.lockOverlay!.activeSelf);

        shop.clickPetButton(2);
        Assert.Equal(100, f.Store.getSavedGems());
        Assert.Equal([-1, 0, 1, 0], f.Store.getSavedPets());
        Assert.Equal(ShopManager.Selected, shop.pets_text[2]!.text);
        Assert.Equal(ShopManager.Select, shop.pets_text[0]!.text);
        Assert.False(shop.pets_buy_buttons[2]!.activeSelf);

        // Pet 1 costs 150: 50 short, which one gems advert covers.
        shop.clickPetButton(1);
        Assert.Equal(100, f.Store.getSavedGems());
        Assert.Equal(0, f.Store.getSavedPets()[1]);
        Assert.True(f.Sound.AccessDenied!.isPlaying);
        Assert.True(shop.gemCanvas!.activeSelf);

        // Taken off, then called back.
        shop.clickPetButton(2);
        // Putting pet 2 away does not bring pet 0 back: both stand at -1, so the player has no
        // companion until one is called.
        Assert.Equal([-1, 0, -1, 0], f.Store.getSavedPets());
        shop.clickPetButton(2);
        Assert.Equal([-1, 0, 1, 0], f.LeaveAndReadFile().pets);
    }

    // ----- potions

    [Fact]
    public void Potions_stack_three_at_a_time_while_the_coins_last()
    {
        // Two packs at 300 coins take 700 down to 100 and raise the potions from 1 to 1 + 2 × 3 =
        // 7. The third click is 200 short and must change neither number.
        using var f = Open(0, sm =>
        {
            sm.coins = 700;
            sm.potions = 1;
        });
        var shop = f.Shop;
        shop.clickMidButton(WeaponsStoreScene.PotionsPrice);
        Assert.True(shop.potionsNotify!.gameObject.activeSelf);
        Assert.True(shop.potionsNotify.playing);
        shop.clickMidButton(WeaponsStoreScene.PotionsPrice);
        Assert.Equal(7, f.Store.getSavedPotions());
        Assert.Equal(100, f.Store.getSavedCoins());

        // 100 coins: not enough, but one coins advert would be.
        shop.clickMidButton(WeaponsStoreScene.PotionsPrice);
        Assert.Equal(7, f.Store.getSavedPotions());
        Assert.Equal(100, f.Store.getSavedCoins());
        Assert.True(f.Sound.AccessDenied!.isPlaying);
        Assert.True(shop.coinCanvas!.activeSelf);
        Assert.Equal(7, f.LeaveAndReadFile().potions);
    }

    [Fact]
    public void The_potions_notice_plays_out_and_hides()
    {
        // Exactly one pack's price, so the purchase goes through and the notice appears; two
        // seconds of game time must then be enough for it to end and hide itself.
        using var f = Open(0, sm => sm.coins = 300);
        f.Shop.clickMidButton(300);
        f.Host.RunSeconds(2);
        Assert.False(f.Shop.potionsNotify!.gameObject.activeSelf);
    }

    // ----- the daily extra chest

    [Fact]
    public void The_extra_chest_is_offered_once_a_day()
    {
        var fifth = new DateTime(2024, 5, 5, 9, 0, 0);
        using var f = Open(0, now: fifth);
        var shop = f.Shop;
        // Adverts become ready only after a short delay, so a few frames pass before the button is
        // used.
        f.Host.Step(3);
        Assert.True(shop.keyButton!.activeSelf);
        Assert.False(shop.KeyAvail!.activeSelf);

        shop.ExtraKeysClick();
        Assert.False(shop.keyButton.activeSelf);
        Assert.True(shop.KeyLock!.activeSelf && shop.KeyAvail.activeSelf);
        // The day of the month is stored by the click, while the advert is still on screen; that
        // is why skipping it cannot win the day back.
        Assert.Equal(5, f.Store.getSavedTime());
        Assert.NotNull(f.Ads.card);

        // The advert is skipped: the day is used up all the same, and no chest opens.
        f.Ads.card!.Skip();
        f.Host.Step(5);
        Assert.Equal(SceneNames.WeaponsStore, f.Scene);

        // Back later the same day: still used up.
        f.Clock.Local = fifth.AddHours(14);
        // The clock now stands at 23:00 on the 5th. Leaving and opening again builds the shop
        // anew, so the button's state has to come from the stored day and not from the old scene.
        f.LeaveAndReadFile();
        f.Open();
        Assert.False(f.Shop.keyButton!.activeSelf);

        // The next day it is offered again.
        f.Clock.Local = fifth.AddDays(1);
        f.LeaveAndReadFile();
        f.Open();
        Assert.True(f.Shop.keyButton!.activeSelf);
        Assert.False(f.Shop.KeyAvail!.activeSelf);
    }

    [Fact]
    public void With_no_advert_the_extra_chest_stays_offered_and_the_player_is_told()
    {
        var fifth = new DateTime(2024, 5, 5, 9, 0, 0);
        // Built by hand instead of through Open, because the adverts must be switched off before
        // the shop scene starts. The fixture's record carries the previous day, the 4th, so the
        // chest is on offer.
        using var f = new ShopFixture(fifth);
        f.Ads.Settings = new LocalAdsSettings { noAdverts = true };
        f.WriteRecord(0);
        f.Open();
        f.Host.Step(3);
        int dayBefore = f.Store.getSavedTime();

        f.Shop.ExtraKeysClick();

        // An unchanged day is the point here: the click may use up the day only when an advert is
        // actually shown.
        Assert.Equal(dayBefore, f.Store.getSavedTime());
        Assert.Null(f.Ads.card);
        Assert.True(f.Shop.keyButton!.activeSelf);
        Assert.False(f.Shop.KeyAvail!.activeSelf);
        Assert.True(f.Sound.AccessDenied!.isPlaying);
        Assert.Equal(ShopManager.NoAdvert, f.Shop.msg!.text!.text);
        // Pins the wording itself, since the comparison above would hold for any text in the
        // constant.
        Assert.Equal("No advert available now", ShopManager.NoAdvert);
        f.Host.RunSeconds(3);
        Assert.Equal("", f.Shop.msg.text.text);

        Assert.Equal(dayBefore, f.LeaveAndReadFile().KeyDay);
        f.Open();
        Assert.True(f.Shop.keyButton!.activeSelf);
    }

    [Theory]
    [InlineData(true, "NEW CHEST TOMORROW")]
    [InlineData(false, "DAILY CHEST")]
    public void The_extra_chest_labels_fit_their_panel_in_the_interface_font(bool usedUp, string label)
    {
        using var f = Open(0);
        var panel = (usedUp ? f.Shop.KeyAvail! : f.Shop.keyButton!).GetComponent<RectTransform>()!;
        // The search includes inactive objects because only one of the two panels is showing in a
        // freshly opened shop.
        var text = panel.gameObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.text == label);
        var font = new SpriteSheetFont(SpriteSheetLoader.Load(f.Engine.Assets, "Sprites/UI/font"));
        // The font is drawn at whole multiples of its glyph height, and at least once: size 16
        // over a height of 8 gives 2, while size 3 would give 0 and is raised to 1.
        int scale = Math.Max(1, (int)MathF.Round(text.fontSize / font.GlyphHeight)); // at the 320 x 180 reference screen

        var box = panel.GetScreenRect(320, 180)!.Value;
        var at = text.rectTransform.GetScreenRect(320, 180)!.Value;
        // Measured from the label's left edge, so this is where the last drawn pixel ends. It must
        // stay inside the label and also 2 pixels short of the panel's edge.
        float inkEnd = at.x + font.Measure(label).Width * scale;

        Assert.True(inkEnd <= at.xMax, $"\"{label}\" is {font.Measure(label).Width * scale} pixels in a {at.width}-pixel label");
        Assert.True(inkEnd <= box.xMax - 2, $"\"{label}\" ends at {inkEnd}, past its panel's edge at {box.xMax}");
    }

    [Fact]
    public void A_watched_extra_chest_advert_opens_the_chest_scene()
    {
        using var f = Open(0);
        f.Host.Step(3);
        f.Shop.ExtraKeysClick();
        // The advert lasts 0.5 seconds, or 25 frames of 0.02 seconds, so the limit of 200 leaves
        // ample room and only stops a chest that does not open from hanging the test.
        Assert.True(f.Host.RunUntil(() => f.Scene == SceneNames.ChestOpen, 200));
        Assert.Equal(0, f.Store.getSavedLootKeys());
    }

    // ----- the free pet

    [Fact]
    public void The_free_pet_comes_once_with_a_watched_advert()
    {
        using var f = Open(0);
        var shop = f.Shop;
        f.Host.Step(3);

        // Skipped: nothing.
        shop.clickFreePetButton();
        Assert.True(f.Sound.AccessGranted!.isPlaying);
        f.Ads.card!.Skip();
        // The advert's result reaches the shop some frames after it closes, so the test steps on
        // before checking that a skip gave nothing.
        f.Host.Step(5);
        Assert.Equal(0, f.Store.getSavedPets()[0]);
        Assert.True(shop.freePetPrice!.activeSelf);

        shop.clickFreePetButton();
        Assert.True(f.Host.RunUntil(() => f.Store.getSavedPets()[0] != 0, 200));
        f.Host.Step(3);
        Assert.Equal([1, 0, 0, 0], f.Store.getSavedPets());
        Assert.False(shop.freePetPrice.activeSelf);
        Assert.Equal(ShopManager.Selected, shop.pets_text[0]!.text);
        Assert.True(shop.pets_select_buttons[0]!.activeSelf);

        // Owned now: the card takes it off and calls it back, with no advert.
        shop.clickFreePetButton();
        Assert.Null(f.Ads.card);
        // With the pet owned, the same button only switches between -1 and 1, and the empty advert
        // card proves that no second advert is asked for.
        Assert.Equal(-1, f.Store.getSavedPets()[0]);
        shop.clickFreePetButton();
        Assert.Null(f.Ads.card);
        Assert.Equal([1, 0, 0, 0], f.LeaveAndReadFile().pets);
    }

    // ----- paging

    [Fact]
    public void Holding_the_right_arrow_pages_at_once_then_ever_faster_and_stops_on_the_last_page()
    {
        using var f = Open(0);
        var shop = f.Shop;
        // Pages run from 0 to 4 and the shop opens on page 1, which leaves three turns to the
        // right before the end.
        Assert.Equal(5, shop.size);
        Assert.Equal(1, shop.showing);
        Assert.Equal("PETS", shop.pageTitle!.text);

        shop.pressRight();
        Assert.Equal(2, shop.showing);
        var pages = new List<(int step, int page)>();
        var repeats = new List<int>();
        int accel = shop.arrows.timeAccel;
        // One fixed step a frame.
        for (int step = 1; step <= 60; step++)
        {
            int page = shop.showing;
            f.Host.Step(1);
            if (shop.showing != page)
                pages.Add((step, shop.showing));
            // A change of timeAccel marks a repeat even when the page cannot move. Once it rests
            // at minAccel it stops changing, so the list ends at step 34 although the button stays
            // held for 60.
            if (shop.arrows.timeAccel != accel)
                repeats.Add(step);
            accel = shop.arrows.timeAccel;
        }
        Assert.Equal([(8, 3), (16, 4)], pages);
        // The repeat keeps its rhythm on the last page: 8, 8, 7, 6, 5 steps, then every 3.
        Assert.Equal([8, 16, 23, 29, 34], repeats);
        Assert.Equal(shop.arrows.minAccel, shop.arrows.timeAccel);

        shop.unPressRight();
        // Letting go restores the starting delay, so the next hold begins slowly again.
        Assert.Equal(7, shop.arrows.timeAccel);
        // The shown page has slid to the middle; the one before waits off the screen on the left.
        Assert.Equal(new System.Numerics.Vector2(0, -0.3f), shop.PagePosition(4));
        Assert.Equal(new System.Numerics.Vector2(-25, -0.3f), shop.PagePosition(3));
        Assert.Equal("HATS 3/3", shop.pageTitle.text);
    }

    [Fact]
    public void A_page_slides_in_over_six_fixed_steps_and_a_newer_slide_takes_over()
    {
        using var f = Open(0);
        var shop = f.Shop;
        // Press and release with no frame between them give a single page turn, without repeats.
        shop.pressLeft();
        shop.unPressLeft();
        // The first step runs at once: the new page starts off the screen on the left, the old one in the middle.
        Assert.Equal(-25, shop.PagePosition(0).X, 3);
        Assert.Equal(0, shop.PagePosition(1).X, 3);
        f.Host.Step(1);
        // Each step moves both pages 5 units: -25, -20, -15, -10, -5, 0 are the six positions, the
        // first of them set by the press itself.
        Assert.Equal(-20, shop.PagePosition(0).X, 3);
        Assert.Equal(5, shop.PagePosition(1).X, 3);
        // Turned back half-way: the newer slide stops the first and brings page 1 back in from the right.
        shop.pressRight();
        shop.unPressRight();
        // Ten steps are more than a slide needs, so both pages have come to rest; page 0 ending at
        // -25 shows that the first slide no longer pulls it to the middle.
        f.Host.Step(10);
        Assert.Equal(0, shop.PagePosition(1).X, 3);
        Assert.Equal(-25, shop.PagePosition(0).X, 3);
        Assert.Equal(1, shop.showing);
    }
}
