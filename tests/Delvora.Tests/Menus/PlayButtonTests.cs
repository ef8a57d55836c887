/*
 * Exercises the play button of the main menu through CallLevelSelector: the card for a player
 * without lives, the drawing and saving of a seed, the loading screen, and the advert that gives
 * lives. Tests that must count draws or know the seed put their own delegate in drawSeed. The
 * level scene is a stub, so its load is over almost at once and the remaining delay is the one the
 * button imposes.
 */
using Delvora.Game;
using Delvora.Game.Menus;

namespace Delvora.Tests.Menus;

public class PlayButtonTests
{
    static CallLevelSelector Play(MenuFixture f) => f.Engine.FindObjectOfType<CallLevelSelector>()!;

    [Fact]
    public void With_no_life_left_play_shows_the_card_and_starts_nothing()
    {
        using var f = MainMenuTests.Menu(r =>
        {
            r.playerLife = 0;
            r.maxLife = 0;
            // A marker value: finding 1234 again at the end shows that no new seed was saved over
            // it.
            r.currentLevel = 1234;
        });
        var play = Play(f);
        int draws = 0;
        play.drawSeed = () => ++draws;

        play.callLevelSelector();
        // The checks for what did not happen only mean something after time has passed.
        f.Frames(200);

        Assert.True(play.lifeCard!.activeInHierarchy);
        Assert.Equal("levelArise", play.lifeCard.GetComponentInChildren<ImageAnimator>()!.state);
        Assert.Equal(0, draws);
        Assert.Equal(1234, f.Store.getSavedCurrentLevel());
        Assert.False(play.loadCanvas!.activeSelf);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.False(f.Prefs.HasKey(PrefKeys.StartDate));
    }

    [Fact]
    public void A_fast_load_still_waits_the_full_second_of_loading_screen()
    {
        using var f = MainMenuTests.Menu(null);
        var play = Play(f);
        f.Frames(3);
        Assert.True(play.isDone); // the stub level is ready a frame after its load starts
        play.drawSeed = () => -424242;

        play.callLevelSelector();
        Assert.True(play.loadCanvas!.activeSelf);
        Assert.False(play.gameCanvas!.activeSelf);
        // The seed is saved during the press itself, before a frame has run, while the scene
        // change still has to wait.
        Assert.Equal(-424242, f.Store.getSavedCurrentLevel());

        f.Host.RunSeconds(0.95f);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        // The start date is written when the wait ends, not at the press: it is missing at 0.95 s
        // and present at 1.05 s.
        Assert.False(f.Prefs.HasKey(PrefKeys.StartDate));

        f.Host.RunSeconds(0.1f);
        Assert.Equal(SceneNames.Jogo, f.Scene);
        long ticks = long.Parse(f.Prefs.GetString(PrefKeys.StartDate));
        Assert.InRange(new DateTime(ticks), DateTime.Now.AddMinutes(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void A_second_press_while_loading_draws_no_second_seed()
    {
        using var f = MainMenuTests.Menu(null);
        var play = Play(f);
        int draws = 0;
        play.drawSeed = () => ++draws;

        play.callLevelSelector();
        // No frame runs between the two presses, so the first call must itself leave the state
        // that makes the second one do nothing.
        play.callLevelSelector();

        Assert.Equal(1, draws);
    }

    [Fact]
    public void The_seeds_of_runs_come_from_the_clock_within_the_range()
    {
        using var f = MainMenuTests.Menu(null);
        var play = Play(f);
        var seeds = Enumerable.Range(0, 50).Select(_ => play.drawSeed()).ToList();
        // InRange accepts both of its ends, so the exclusive maximum is lowered by one.
        Assert.All(seeds, s => Assert.InRange(s, CallLevelSelector.SeedMin, CallLevelSelector.SeedMaxExclusive - 1));
    }

    [Fact]
    public void The_lives_advert_of_the_no_lives_card_gives_three_lives_once_watched_and_the_card_goes()
    {
        using var f = new MenuFixture();
        // The advert service is installed before the menu loads. An advert is ready after 2 frames
        // and lasts 0.3 s, which fits in the 5 frames and the 1 s run below.
        Delvora.Platform.Services.LocalAdsService.Install(f.Engine,
            new Delvora.Platform.Services.LocalAdsSettings { advertSeconds = 0.3f, readyDelayFrames = 2 });
        Delvora.Game.Scenes.StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.WriteRecord(r =>
        {
            r.playerLife = 0;
            r.maxLife = 0;
        });
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(5);
        var play = Play(f);
        play.callLevelSelector();
        Assert.True(play.lifeCard!.activeSelf);

        f.Engine.FindObjectOfType<Delvora.Game.Progress.AddInicializer>()!.displayRewardAdLifes();
        f.Host.RunSeconds(1f);

        Assert.Equal(3, f.Store.getSavedLife());
        Assert.False(play.lifeCard.activeSelf);
        // used up for this visit: the offer by the hearts stays hidden even as more adverts get ready
        f.Frames(10);
        Assert.False(Delvora.Tests.Menus.MainMenuTests.Manager(f).extraLifeButton!.activeSelf);
    }
}
