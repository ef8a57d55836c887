/*
 * Checks what the level's advert component does to the save record, the scene and the end card
 * once an advert has ended, been skipped or proved unavailable. Tests that need an advert go
 * through Watch, which waits until one is ready, calls the request and steps the host until the
 * advert's card is gone. The fixture's local advert service plays half-second adverts, so results
 * arrive within a few dozen frames. Prizes are then read from the same record the tests set up.
 */
using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;
using Delvora.Tests.Audio;

namespace Delvora.Tests.Run;

/// <summary>The rewarded adverts of the level scene: what a watched, a skipped and a missing advert grant.</summary>
public class RewardedAdTests
{
    /// <summary>Waits for the advert to be ready, asks for it and lets it end as <paramref name="result"/>.</summary>
    static void Watch(RunFixture f, Action request, ShowResult result)
    {
        Assert.True(f.Host.RunUntil(() => f.Ads.IsReady("rewardedVideo"), 100), "no advert became ready");
        request();
        Assert.NotNull(f.Ads.card);
        // A finished advert needs no action here: its card closes by itself when its time is up.
        if (result == ShowResult.Skipped)
            f.Ads.card!.Skip();
        Assert.True(f.Host.RunUntil(() => f.Ads.card == null, 200));
        // Two more frames let the game act on the result before the caller checks it.
        f.Host.Step(2);
    }

    [Fact]
    public void A_skipped_advert_grants_nothing_and_a_later_finished_one_grants_once()
    {
        using var f = new RunFixture();
        f.Record.coins = 40;
        f.Start();
        var ads = f.Run.ads;

        Watch(f, ads.displayRewardAdCoins, ShowResult.Skipped);
        Assert.Equal(40, f.Record.coins);
        // A skip leaves the requested kind in place; the finished advert below clears it to null.
        Assert.Equal(AddInicializer.Coins, ads.rewardType);

        Watch(f, ads.displayRewardAdCoins, ShowResult.Finished);
        // The coins prize is 500, so 40 becomes 540; a grant for the skipped advert as well would
        // show as 1040.
        Assert.Equal(540, f.Record.coins);
        Assert.Null(ads.rewardType);
        // The next advert needs only two frames to become ready, so 60 frames would reveal a
        // second grant caused by it.
        f.Host.Step(60);
        Assert.Equal(540, f.Record.coins);
    }

    [Theory]
    [InlineData(nameof(AddInicializer.displayRewardAdGems), 0, 100)]
    [InlineData(nameof(AddInicializer.displayRewardAdLifes), 3, 0)]
    public void Gems_and_lives_adverts_add_their_prizes(string request, int lives, int gems)
    {
        using var f = new RunFixture();
        // This replaces the 3 lives the fixture's constructor sets, so it has to come after
        // construction.
        f.Record.playerLife = 2;
        f.Start();
        var ads = f.Run.ads;
        // Attribute arguments must be constants, so the row carries a method name and reflection
        // calls it. The lambda delays that call until Watch has seen an advert ready.
        Watch(f, () => typeof(AddInicializer).GetMethod(request)!.Invoke(ads, null), ShowResult.Finished);
        Assert.Equal(2 + lives, f.Record.playerLife);
        Assert.Equal(gems, f.Record.gems);
    }

    [Fact]
    public void The_lives_offer_is_hidden_once_used_even_when_more_adverts_become_ready()
    {
        using var f = new RunFixture().Start();
        var ads = f.Run.ads;
        var holder = f.Engine.CreateObject("LifeHolder");
        var button = f.Engine.CreateObject("LifeButton", holder.transform);
        // The holder starts hidden so that its becoming active can only come from a ready advert.
        holder.SetActive(false);
        ads.lifeHolder = holder;
        ads.lifeButton = button;
        Assert.True(f.Host.RunUntil(() => holder.activeSelf, 100), "a ready advert did not show the offer");

        Watch(f, ads.displayRewardAdLifes, ShowResult.Finished);
        Assert.False(holder.activeSelf);
        Assert.False(button.activeSelf);
        f.Host.Step(60);
        // Without a ready advert the next check would prove little, since readiness is what showed
        // the offer before.
        Assert.True(f.Ads.IsReady("rewardedVideo"));
        Assert.False(holder.activeSelf);
    }

    [Fact]
    public void The_second_chance_button_and_a_watched_advert_bring_the_hero_back_with_one_life()
    {
        using var f = new RunFixture().Start();
        f.Die();
        // The button's own click event is invoked, so its wiring to the advert request is tested
        // too.
        Watch(f, f.Run.card.secondChance.onClick.Invoke, ShowResult.Finished);
        Assert.True(f.Hero.gameObject.activeSelf);
        Assert.Equal(1, f.Hero.life);
        Assert.False(f.CardShown);
    }

    [Fact]
    public void The_keys_advert_opens_the_chest_scene_without_spending_loot_keys()
    {
        using var f = new RunFixture();
        f.Record.lootKeys = 2;
        f.Engine.Scenes.Register("ChestOpen", e => f.Scenes.Add("scene ChestOpen"));
        f.Start();
        Watch(f, f.Run.ads.displayRewardAdKeys, ShowResult.Finished);
        Assert.Contains("scene ChestOpen", f.Scenes);
        Assert.Equal(2, f.Record.lootKeys);
    }

    [Fact]
    public void A_chest_prize_without_a_chest_scene_only_logs()
    {
        using var f = new RunFixture().Start();
        int coins = f.Record.coins, gems = f.Record.gems;
        // ChestOpen is not registered in this test, so the scene lookup fails. The capture must be
        // open before the advert ends to catch the message.
        using var log = new LogCapture("Could not find SceneChestOpen", anyThread: true);
        Watch(f, f.Run.ads.displayRewardAdDoubleChestScene, ShowResult.Finished);
        Assert.Single(log.Lines);
        Assert.Equal((coins, gems), (f.Record.coins, f.Record.gems));
    }

    [Fact]
    public void With_no_advert_available_nothing_is_granted_and_the_player_is_told_so()
    {
        using var f = new RunFixture(new LocalAdsSettings { noAdverts = true });
        f.Start();
        f.Die();
        // Watch cannot be used here, as it fails when no advert becomes ready.
        f.Run.card.secondChance.onClick.Invoke();
        f.Host.Step(30);
        Assert.Null(f.Ads.card);
        Assert.True(f.CardShown);
        Assert.False(f.Hero.gameObject.activeSelf);
        Assert.Equal(Game.Menus.Refusal.NoAdvert, f.NoticeText.text);
        // The refused request stays recorded although nothing was granted, just as after a skip.
        Assert.Equal(AddInicializer.KeepPlaying, f.Run.ads.rewardType);
    }

    [Fact]
    public void The_component_withdraws_as_listener_when_its_scene_ends()
    {
        using var f = new RunFixture().Start();
        // The advert service belongs to the engine and outlives the scene, so a component that
        // stayed registered would still be called after its level had gone.
        Assert.Equal(1, f.Ads.listenerCount);
        f.Host.Load(SceneNames.MainMenu);
        Assert.Equal(0, f.Ads.listenerCount);
    }
}
