/*
 * Drives the hero store through its manager and checks the save record, the frame text, the sounds
 * and the hero figures. Each test builds its own fixture with a prepared record, loads the scene,
 * pages to a hero and clicks, then advances the engine by frames or seconds where a change takes
 * time. In the record, a hero's entry of 0 means owned, and a negative entry counts the totem
 * pieces still missing. A hero sold for gems also starts negative, but one purchase sets his entry
 * straight to 0.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform.Drawing;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Stores;

/// <summary>The hero store: buying with gems, totem heroes, selecting, and paging through the heroes.</summary>
public class ArmourStoreTests
{
    // The shipped catalogue: five heroes; 2 and 4 are totem heroes, 1 and 3 are sold for gems.
    const int Heroes = 5, SoldHero = 3, TotemHero = 2;

    /// <summary>
    /// Opens the store on a record where every hero after the first is locked. The record callback
    /// runs after that default, so a test can override single entries, and before the scene loads,
    /// so the store opens on the finished record. The caller owns the returned fixture and disposes
    /// it.
    /// </summary>
    static StoresFixture Store(Action<SaveManager>? record = null, int? showing = null)
    {
        var f = new StoresFixture(sm =>
        {
            // Starts at 1, so hero 0 keeps the entry the fixture gave him.
            for (int h = 1; h < sm.heroes.Length; h++)
                sm.heroes[h] = -20;
            record?.Invoke(sm);
        });
        f.Load(SceneNames.ArmourStore);
        f.Frames(2);
        if (showing is { } target)
        {
            var store = f.Find<ArmourStoreManager>();
            // Pages only to the right, so a target left of the opening hero changes nothing. The
            // target must be a real hero index: paging stops at the last hero, and a higher target
            // would loop forever.
            while (store.showing < target)
                Page(f, store.pressRight, store.unPressRight);
        }
        return f;
    }

    /// <summary>
    /// One tap of a paging button. The press itself moves the store on, the release keeps it from
    /// repeating as a held button does, and the half second gives the slide time to end before the
    /// next step.
    /// </summary>
    static void Page(StoresFixture f, Action press, Action release)
    {
        press();
        release();
        f.Seconds(0.5f);
    }

    static ArmourStoreManager Manager(StoresFixture f) => f.Find<ArmourStoreManager>();

    static string FrameText(StoresFixture f) => Manager(f).frameText!.text;

    [Fact]
    public void Enough_gems_buy_the_hero_select_him_and_play_the_granted_sound()
    {
        using var f = Store(sm => sm.gems = 750, showing: SoldHero);
        var store = Manager(f);
        // The price grows with the hero's index at 250 gems a step: 3 × 250 = 750 here, which the
        // record covers exactly, so the purchase leaves 0.
        Assert.Equal("750", FrameText(f));
        Assert.Equal(1f, store.totSP!.color.a);
        // Plays are counted from before the click, because only the difference shows what the
        // click itself played.
        int granted = StoresFixture.Plays(f.Sound.AccessGranted);

        store.click();

        Assert.Equal(0, f.Record.gems);
        Assert.Equal(0, f.Record.heroes[SoldHero]);
        Assert.Equal(SoldHero, f.Record.player);
        Assert.Equal(granted + 1, StoresFixture.Plays(f.Sound.AccessGranted));
        Assert.Equal(ArmourStoreManager.SelectedText, FrameText(f));
        Assert.True(store.yelowButton!.activeSelf);
        Assert.False(store.grayButton!.activeSelf);
        Assert.Equal(0f, store.totSP.color.a);
    }

    /// <summary>
    /// The advert pays 100 gems against a price of 750. With 749 gems it would give 849, enough, so
    /// the card appears; with 649 it would give 749, one short, so it does not.
    /// </summary>
    [Theory]
    [InlineData(749, true)]
    [InlineData(649, false)]
    public void Too_few_gems_buy_nothing_play_the_denied_sound_and_offer_the_advert_only_when_it_would_cover_the_price(int gems, bool offer)
    {
        using var f = Store(sm => sm.gems = gems, showing: SoldHero);
        var store = Manager(f);
        int denied = StoresFixture.Plays(f.Sound.AccessDenied), granted = StoresFixture.Plays(f.Sound.AccessGranted);

        store.click();
        f.Frames(2);

        Assert.Equal(gems, f.Record.gems);
        Assert.Equal(-20, f.Record.heroes[SoldHero]);
        Assert.Equal(0, f.Record.player);
        Assert.Equal(denied + 1, StoresFixture.Plays(f.Sound.AccessDenied));
        Assert.Equal(granted, StoresFixture.Plays(f.Sound.AccessGranted));
        Assert.Equal(offer, store.coinVideoCard!.activeSelf);
        Assert.Equal("750", FrameText(f));
    }

    [Fact]
    public void The_gems_advert_of_the_card_makes_up_the_price()
    {
        using var f = Store(sm => sm.gems = 700, showing: SoldHero);
        var store = Manager(f);
        store.click();
        Assert.True(store.coinVideoCard!.activeSelf);

        // Watching to the end closes the card and pays 700 + 100 = 800 gems but buys nothing by
        // itself. The second click makes the purchase and leaves 800 - 750 = 50.
        f.Watch(f.ButtonNamed("Watch").onClick.Invoke, Delvora.Platform.Services.ShowResult.Finished);
        Assert.False(store.coinVideoCard.activeSelf);
        Assert.Equal(800, f.Record.gems);

        store.click();
        Assert.Equal(50, f.Record.gems);
        Assert.Equal(SoldHero, f.Record.player);
    }

    [Fact]
    public void A_totem_hero_shows_his_pieces_and_cannot_be_bought_with_any_gems()
    {
        using var f = Store(sm =>
        {
            // Far more than any price by index, so the refusal below cannot come from a lack of
            // gems.
            sm.gems = 1_000_000;
            sm.heroes[TotemHero] = -7;
        }, showing: TotemHero);
        var store = Manager(f);
        // The entry of -7 means seven pieces are missing from twenty, so the frame shows 20 - 7 =
        // 13.
        Assert.Equal("  13/20", FrameText(f));
        Assert.Equal(f.Engine.Assets.Load<SpriteSheet>("Sprites/Totems/" + TotemHero)!.First, store.totSP!.sprite);
        int denied = StoresFixture.Plays(f.Sound.AccessDenied);

        store.click();

        Assert.Equal(1_000_000, f.Record.gems);
        Assert.Equal(-7, f.Record.heroes[TotemHero]);
        Assert.Equal(0, f.Record.player);
        Assert.Equal(denied + 1, StoresFixture.Plays(f.Sound.AccessDenied));
        Assert.False(store.coinVideoCard!.activeSelf);
    }

    [Fact]
    public void Twenty_totem_pieces_from_chests_unlock_the_hero_and_selecting_him_is_saved()
    {
        // Builds the fixture directly instead of through Store, because the chest scene has to run
        // before the store is opened on the same record.
        using var f = new StoresFixture(sm =>
        {
            for (int h = 1; h < sm.heroes.Length; h++)
                sm.heroes[h] = -20;
            // One piece short. With hero 4 already owned, hero 2 is the only totem hero still
            // missing pieces, so the chest's piece has to go to him.
            sm.heroes[TotemHero] = -1;
            sm.heroes[4] = 0;
        });
        // The chest gives hero 2 his twentieth piece.
        f.Load(SceneNames.ChestOpen);
        // Set before the first frame runs, since the piece is already in the record after that
        // frame, ahead of the click on the screen.
        f.Find<SceneChestOpen>().totProb = 100;
        f.Frames(1);
        Assert.Equal(0, f.Record.heroes[TotemHero]);
        f.Find<SceneChestOpen>().screenClicked();
        f.Frames(2);

        f.Load(SceneNames.ArmourStore);
        f.Frames(2);
        var store = Manager(f);
        while (store.showing < TotemHero)
            Page(f, store.pressRight, store.unPressRight);
        // An unlocked hero is not selected by himself: the frame offers him, and the click below
        // makes him the player.
        Assert.Equal(ArmourStoreManager.SelectText, FrameText(f));

        store.click();
        Assert.Equal(TotemHero, f.Record.player);
        Assert.Equal(ArmourStoreManager.SelectedText, FrameText(f));

        f.Find<backButton>().callMain();
        f.Frames(2);
        // A second store reads the files from the same directory with the same catalogue sizes, so
        // the asserts check what was written on leaving and not the record in memory.
        var reread = new SaveStore(f.Menu.Directory, f.Menu.Store.sizes);
        Assert.Equal(TotemHero, reread.getSavedPlayer());
        Assert.Equal(0, reread.getSavedHeroes()[TotemHero]);
    }

    [Fact]
    public void The_store_opens_on_the_selected_hero_whose_button_does_nothing()
    {
        // No hero is passed to show, so the store has to find the selected one by itself. The 5000
        // gems would cover his price of 750, so an unchanged balance proves that the click does
        // not charge for him again.
        using var f = Store(sm =>
        {
            sm.heroes[SoldHero] = 0;
            sm.player = SoldHero;
            sm.gems = 5000;
        });
        var store = Manager(f);
        Assert.Equal(SoldHero, store.showing);
        Assert.Equal(ArmourStoreManager.SelectedText, FrameText(f));
        Assert.True(store.yelowButton!.activeSelf);
        Assert.Equal(0f, store.totSP!.color.a);
        Assert.Equal(" Sunny", store.nameText!.text);
        int granted = StoresFixture.Plays(f.Sound.AccessGranted), denied = StoresFixture.Plays(f.Sound.AccessDenied);

        store.click();

        Assert.Equal(5000, f.Record.gems);
        Assert.Equal(granted, StoresFixture.Plays(f.Sound.AccessGranted));
        Assert.Equal(denied, StoresFixture.Plays(f.Sound.AccessDenied));
    }

    /// <summary>The hero figures in the scene, and the look each wears.</summary>
    static List<SpriteAtlas?> Figures(StoresFixture f) =>
        f.Engine.Objects.Where(o => o.name == "Hero(Clone)" && !o.IsDestroyed)
            .Select(o => o.transform.GetChild(0).gameObject.GetComponent<HeroAnimator>()!.runtimeAnimatorController).ToList();

    [Fact]
    public void Paging_slides_the_next_hero_in_and_leaves_one_figure_wearing_his_look()
    {
        using var f = Store();
        var store = Manager(f);
        Assert.Single(Figures(f));

        store.pressRight();
        store.unPressRight();
        // Two frames into the slide the old and the new figure are both in the scene. After the
        // 0.6 seconds below, the old one is gone and the new one rests at the centre.
        f.Frames(2);
        Assert.Equal(2, Figures(f).Count);
        f.Seconds(0.6f);

        Assert.Equal(1, store.showing);
        var figure = Assert.Single(Figures(f));
        Assert.Equal(f.Engine.Assets.Load<SpriteAtlas>(store.lists.Heroes[1]), figure);
        var shown = f.Engine.Objects.Single(o => o.name == "Hero(Clone)" && !o.IsDestroyed);
        Assert.Equal(0, shown.transform.localPosition.X, 3);
        Assert.Equal(" Ember", store.nameText!.text);
        Assert.Equal("250", FrameText(f));
    }

    [Fact]
    public void Paging_stops_at_both_ends()
    {
        using var f = Store(showing: Heroes - 1);
        var store = Manager(f);
        int clicks = StoresFixture.Plays(f.Sound.buttonSound);
        Page(f, store.pressRight, store.unPressRight);
        Assert.Equal(Heroes - 1, store.showing);
        // A press at the end is ignored completely: the hero stays and the button sound is not
        // played.
        Assert.Equal(clicks, StoresFixture.Plays(f.Sound.buttonSound));

        while (store.showing > 0)
            Page(f, store.pressLeft, store.unPressLeft);
        // One press more than needed to reach hero 0, to test the left end.
        Page(f, store.pressLeft, store.unPressLeft);
        Assert.Equal(0, store.showing);
        Assert.Single(Figures(f));
    }

    [Fact]
    public void Holding_a_paging_button_repeats_after_eight_fixed_steps_and_faster_after()
    {
        using var f = Store();
        var store = Manager(f);
        // Repeats are timed in fixed steps of the engine, so the test measures from this count and
        // not in frames or seconds.
        long start = f.Engine.Time.fixedStepCount;
        var pagedAt = new List<long>();
        store.pressRight();
        int last = store.showing;
        Assert.Equal(1, last);
        // The limit of 40 steps ends the loop if the button stops repeating; the expected run
        // needs about 8 + 8 + 7 = 23.
        while (f.Engine.Time.fixedStepCount - start < 40 && store.showing < Heroes - 1)
        {
            f.Frames(1);
            if (store.showing != last)
            {
                pagedAt.Add(f.Engine.Time.fixedStepCount - start);
                last = store.showing;
            }
        }
        store.unPressRight();
        f.Seconds(0.6f);

        Assert.Equal(Heroes - 1, store.showing);
        // Pressed: hero 1 at once; held: 2, 3 and 4 after 8, 8 and 7 more fixed steps.
        Assert.Equal(3, pagedAt.Count);
        // The first gap is measured from the press and may be off by a step either way. The later
        // ones run from one page to the next and must match exactly.
        Assert.InRange(pagedAt[0], 7, 9);
        Assert.InRange(pagedAt[1] - pagedAt[0], 8, 8);
        Assert.InRange(pagedAt[2] - pagedAt[1], 7, 7);
        // Paging again while held must not leave extra figures behind once the last slide has
        // ended.
        Assert.Single(Figures(f));
    }
}
