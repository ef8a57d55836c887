/*
 * Loads the real main menu over a chosen record and checks what entering it shows, stores and
 * leads to. Menu prepares the fixture, the record, the tutorial mark and the sign-in, and only
 * then loads the scene, because the menu acts on all of them on entry. Manager fetches the scene's
 * MainSpawnManager, whose fields the tests read. Tests that need another order or a record without
 * a name set up their own fixture.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.UI;
using Delvora.Tests.Progress;

namespace Delvora.Tests.Menus;

/// <summary>The real "MainMenu" scene over a written record, with stub "Jogo" and "Tutorial" scenes.</summary>
public class MainMenuTests
{
    /// <summary>
    /// With the tutorial not done, the menu moves on to the tutorial stub within the two frames, so
    /// no menu is left to inspect afterwards.
    /// </summary>
    internal static MenuFixture Menu(Action<SaveFile.SaveManager>? record, bool tutorialDone = true, bool signedIn = true)
    {
        var f = new MenuFixture(signedIn);
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        f.WriteRecord(record);
        if (tutorialDone)
            f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        if (signedIn)
            f.SignIn();
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(2);
        return f;
    }

    /// <summary>
    /// Looks the manager up anew on each call; one fetched before a scene is loaded again belongs
    /// to the old scene.
    /// </summary>
    internal static MainSpawnManager Manager(MenuFixture f) => f.Engine.FindObjectOfType<MainSpawnManager>()!;

    [Theory]
    // experience, level text, bar value, bar maximum, bar text, rank, strip position
    [InlineData(0, "0", 0, 70, "0/70", 0, 4200)]
    [InlineData(148, "2", 1, 85, "1/85", 0, 4200)]
    [InlineData(2000, "14", 39, 266, "39/266", 2, 3000)]
    public void The_player_card_shows_the_level_its_bar_and_the_rank_pennant(int xp, string level, int value, int max, string barText,
        int rank, float strip)
    {
        using var f = Menu(r => r.mainLevel = xp);
        var m = Manager(f);

        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.Equal(level, m.level!.text);
        // The bar counts experience within the current level: 148 is 1 into level 2, so the first
        // two levels take 147 together.
        Assert.Equal((value, max), ((int)m.levelSlider!.value, (int)m.levelSlider.maxValue));
        Assert.Equal(barText, m.levelSliderText!.text);
        Assert.Equal(rank, m.dispLevel);
        // The strip moves left as the rank grows: rank 0 rests at 4200 and rank 2 at 3000.
        Assert.Equal(strip, m.bannerContent!.anchoredPosition.X);
        Assert.Equal(MenuSkin.Frame(f.Engine, m.banners.banners[rank]), m.bannerHolder!.sprite);
    }

    [Fact]
    public void Ranks_reached_are_reported_once_in_order_and_the_mark_is_stored()
    {
        using var f = new MenuFixture();
        var counting = new CountingService(f.Online);
        // The counting wrapper has to replace the service before the menu loads, as the ranks are
        // reported on entry; this is why Menu is not used.
        f.Engine.SetService<Delvora.Platform.Services.IOnlineGamesService>(counting);
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.WriteRecord(r => r.mainLevel = 2000);
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        f.SignIn();

        f.Host.Load(SceneNames.MainMenu);
        f.Frames(3);
        Assert.Equal(["delvora_rank_01", "delvora_rank_02"], counting.ProgressIds);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.LastLevel));

        f.Host.Load(SceneNames.MainMenu);
        f.Frames(3);
        // Still two after the second visit: the stored mark of 2 keeps the same ranks from being
        // sent again.
        Assert.Equal(2, counting.Progresses);
        Assert.Equal(100.0, f.Online.Achievements()["delvora_rank_02"]);
    }

    [Fact]
    public void A_rank_reached_signed_out_waits_for_a_signed_in_visit()
    {
        using var f = Menu(r => r.mainLevel = 2000, signedIn: false);
        // The mark stays at 0 although the experience is enough for rank 2, so a later signed-in
        // visit still has both ranks to report.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.LastLevel));
    }

    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(7, 7, true)]
    [InlineData(3, 7, true)]
    [InlineData(0, 7, true)]
    public void Entry_tops_the_lives_up_to_the_maximum_and_offers_more_only_at_or_below_it(int saved, int after, bool offered)
    {
        // The maximum is 7 in each row. 3 and 0 are raised to it, while 9 is kept and hides the
        // offer of more lives.
        using var f = Menu(r =>
        {
            r.playerLife = saved;
            r.maxLife = 7;
        });
        var m = Manager(f);

        Assert.Equal(after, f.Store.getSavedLife());
        Assert.Equal(after.ToString(), m.lifeText!.text);
        Assert.Equal(offered, m.extraLifeButton!.activeInHierarchy);
    }

    [Fact]
    public void Entry_ends_the_run_and_clears_the_walk_start()
    {
        using var f = Menu(r =>
        {
            r.weapon = 4;
            r.recordCounter = 6;
            r.record = 11;
            r.hasRevived = true;
            r.lootKeys = -2;
        });
        f.Prefs.SetInt(PrefKeys.FirstLinha, 2);
        // The walk start was set after Menu had already entered once, so a second entry is needed
        // to see it cleared.
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(2);

        Assert.Equal((0, 0, false, 0), (f.Store.getSavedWeapon(), f.Store.getSavedRecordCounter(), f.Store.getSavedHasRevived(), f.Store.getSavedLootKeys()));
        Assert.Equal("11", Manager(f).RecordText!.text);
        // The default of -1 tells a stored 0 from a key that is missing, so the entry must really
        // write 0.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.FirstLinha, -1));
    }

    [Fact]
    public void A_first_time_player_is_sent_to_the_tutorial_after_the_menu_set_itself_up()
    {
        using var f = Menu(r => r.playerLife = 2, tutorialDone: false);
        // The record is complete except for the tutorial mark, which alone causes the move.
        Assert.Equal(SceneNames.Tutorial, f.Scene);
        // the menu had run its entry before leaving: the lives were topped up
        Assert.Equal(7, f.Store.getSavedLife());
    }

    [Fact]
    public void A_record_without_a_name_goes_to_the_name_screen_before_the_tutorial()
    {
        using var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        // Both the name and the tutorial mark are missing, which shows that the name is asked for
        // first.
        f.WriteRecord(name: null);
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(2);

        Assert.Equal(SceneNames.UserNameScene, f.Scene);
    }

    [Fact]
    public void The_hero_figure_wears_the_first_worn_hat_and_holds_the_first_weapon_at_three_times_his_size()
    {
        using var f = Menu(r =>
        {
            r.player = 2;
            // A hat at -1 is not worn, so the search must pass over 5 and settle on 7.
            r.Hats[5] = -1;
            r.Hats[7] = 1;
        });
        var m = Manager(f);
        // The checks below find parts by child position: the body is child 0 of the figure, and
        // within it child 0 holds the weapon and child 1 the hat. Reordering the hero's children
        // breaks them.
        var body = m.pl!.transform.GetChild(0);

        Assert.Equal(new System.Numerics.Vector3(3, 3, 1), m.pl.transform.localScale);
        Assert.Equal("Sprites/Hero/hero2", body.gameObject.GetComponent<Delvora.Game.Player.HeroAnimator>()!.runtimeAnimatorController!.Sheet.Path);
        var hat = body.GetChild(1).gameObject.GetComponent<Delvora.Platform.Drawing.SpriteRenderer>()!.sprite;
        // Same instance, not just an equal picture: the asset loader must hand out one shared
        // sprite for the path.
        Assert.Same(f.Engine.Assets.Load<Delvora.Platform.Drawing.Sprite>("Sprites/Hats/hat07"), hat);
        Assert.Equal("WoodenSword-0(Clone)", body.GetChild(0).GetChild(0).gameObject.name);
        Assert.False(m.pl.transform.GetChild(3).gameObject.activeSelf);
        Assert.False(m.pl.transform.GetChild(4).gameObject.activeSelf);
    }
}
