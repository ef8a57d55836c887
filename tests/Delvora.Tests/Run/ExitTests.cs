/*
 * Drives one level to its end in a RunFixture and checks what reaches the save record, what the
 * card shows and which scene loads next. Record values that the level reads at its beginning are
 * set before Start; gains of the run are set afterwards on the hero and the exit. A test then ends
 * the level through Put at the exit, Die or a button's event, and steps the host so that delayed
 * work can run. Saved gives a snapshot of the four banked totals for comparison before and after.
 */
using System.Globalization;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Tests.Progress;

namespace Delvora.Tests.Run;

/// <summary>The level's end: the portal, the game-over card, the second chance, retry and the way back.</summary>
public class ExitTests
{
    /// <summary>
    /// Sets gains that are still unbanked: they sit on the hero and the exit, not in the record.
    /// Call it after Start, since it needs the level's hero and exit.
    /// </summary>
    static RunFixture WithGains(RunFixture f, int coins = 7, int gems = 2, int kills = 3, int keys = 1)
    {
        f.Hero.coins = coins;
        f.Hero.gems = gems;
        f.Exit.kills = kills;
        f.Exit.totalKeys = keys;
        return f;
    }

    /// <summary>
    /// Kills are banked as experience, so the exit's kills show up here in mainLevel. The tuple
    /// compares by value, which lets a test hold one as a snapshot.
    /// </summary>
    static (int coins, int gems, int xp, int keys) Saved(RunFixture f) =>
        (f.Record.coins, f.Record.gems, f.Record.mainLevel, f.Record.lootKeys);

    [Fact]
    public void Without_the_totem_the_portal_only_says_to_get_it_first()
    {
        using var f = new RunFixture().Start();
        WithGains(f);
        var before = Saved(f);
        f.Put(RunFixture.ExitAt, steps: 3);
        Assert.Equal(endGamePortal.NoKeyNotice, f.NoticeText.text);
        Assert.Equal(before, Saved(f));
        Assert.True(f.Hero.enabled);
        Assert.False(f.Exit.exiting);
    }

    [Fact]
    public void With_the_totem_the_gains_reach_the_save_once_and_the_next_cave_starts_with_the_seed_drawn_at_the_start()
    {
        using var f = new RunFixture { nextSeed = 777 };
        f.Record.currentLevel = 31;
        f.Record.recordCounter = 4;
        f.Record.coins = 100;
        f.Start();
        Assert.Equal(31, f.Exit.levelSeed);
        // The level itself runs on seed 31, but the record already holds the seed of the next one,
        // so from here on the record no longer tells which seed is being played.
        Assert.Equal(777, f.Record.currentLevel);
        f.Host.Step(3);
        Assert.True(f.Exit.isDone, "the next level is not loaded in the background");

        f.TakeTotem();
        WithGains(f, coins: 7, gems: 2, kills: 3, keys: 1);
        // Kept because f.Exit gives another object once the next scene has loaded, as the NotSame
        // check below shows.
        var firstExit = f.Exit;
        f.Put(RunFixture.ExitAt);
        Assert.True(firstExit.exiting);
        // Coins add to the saved 100, giving 107; the other three totals are the plain gains. The
        // totem itself raised the counter from 4 to 5.
        Assert.Equal((107, 2, 3, 1), Saved(f));
        Assert.Equal(5, f.Record.recordCounter);
        Assert.Equal(3, f.Record.playerLife);
        Assert.Equal("doorOpen", firstExit.anim!.state);
        Assert.Equal(RigidbodyType2D.Static, f.Hero.rb.bodyType);
        Assert.False(f.Hero.enabled);

        // More walking into the portal while the door opens banks nothing more.
        f.Put(RunFixture.ExitAt + new System.Numerics.Vector3(0.1f, 0, 0), steps: 20);
        Assert.Equal((107, 2, 3, 1), Saved(f));

        var loadScreen = f.Run.card.loadScreen;
        // Read before the waiting starts, so that the load is recognised by the count going up.
        int scenes = f.Engine.Scenes.LoadCount;
        Assert.True(f.Host.RunUntil(() => loadScreen.activeSelf, 400));
        // The text is one above the 5 totems now in the record.
        Assert.Equal("6", f.Run.card.loadText.text);
        int shownAt = f.Engine.Time.frameCount;
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.LoadCount > scenes, 50));
        // The frames are counted from the moment the screen became active, so a load that follows
        // at once would fail here even though the screen had been switched on.
        Assert.True(f.Engine.Time.frameCount - shownAt >= 5, "the loading screen showed for fewer than 5 frames");

        Assert.NotSame(firstExit, f.Exit);
        f.Host.Step();
        Assert.Equal(777, f.Exit.levelSeed);
        Assert.Equal(5, f.Exit.currentTotem);
        // Loading the next level must not bank the old gains a second time.
        Assert.Equal((107, 2, 3, 1), Saved(f));
    }

    /// <summary>
    /// The title needs a strictly higher count: 2 against 0 is a new record, 2 against 5 is not,
    /// and neither is a tie of 2 against 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, endGamePortal.NewRecordTitle)]
    [InlineData(5, 2, endGamePortal.GameOverTitle)]
    [InlineData(2, 2, endGamePortal.GameOverTitle)]
    public void A_game_over_shows_the_card_with_the_title_the_record_deserves(int record, int counter, string title)
    {
        using var f = new RunFixture();
        f.Record.record = record;
        f.Record.recordCounter = counter;
        f.Start();
        f.Die();
        Assert.True(f.CardShown);
        Assert.False(f.Hero.gameObject.activeSelf);
        Assert.Equal(title, f.Title);
        Assert.Equal(counter.ToString(CultureInfo.InvariantCulture), f.Run.card.recordCount.text);
        Assert.Equal(Math.Max(record, counter), f.Record.record);
        bool newRecord = title == endGamePortal.NewRecordTitle;
        // The score is reported only together with a new record, so for the other two cases the
        // log must not contain it.
        Assert.Equal(newRecord, f.Scenes.Contains($"score {counter}"));
        if (!newRecord)
            Assert.Equal(endGamePortal.GameOverColor, f.Run.card.title.color);
        Assert.True(f.Run.card.keepPlaying.activeSelf);
        Assert.False(f.Run.card.doubleOffer.activeSelf);
    }

    [Fact]
    public void After_the_second_chance_has_been_used_the_card_offers_neither_advert()
    {
        using var f = new RunFixture();
        f.Record.hasRevived = true;
        f.Start();
        f.Die();
        Assert.False(f.Run.card.keepPlaying.activeSelf);
        Assert.False(f.Run.card.doubleOffer.activeSelf);
    }

    [Fact]
    public void A_second_chance_gives_one_life_and_the_Ghost_neither_moves_nor_hurts_for_eight_seconds()
    {
        using var f = new RunFixture().Start();
        var ghost = f.Run.ghost;
        ghost.transform.position = RunFixture.Away + new System.Numerics.Vector3(4, 0, 0);
        ghost.gameObject.SetActive(true);
        f.Put(RunFixture.Away, 1);
        f.Die();

        f.Exit.keepPlaying();
        Assert.True(f.Hero.gameObject.activeSelf);
        Assert.Equal(1, f.Hero.life);
        Assert.Equal(1, f.Spawn.life);
        Assert.False(f.CardShown);
        Assert.True(f.Record.hasRevived);
        Assert.True(f.Hero.hasStar);
        Assert.True(f.Run.hud.activeSelf);
        Assert.True(f.Controls.activeSelf);
        Assert.NotNull(f.Hero.WeaponObject());

        // The Ghost is put on the hero: it stays there, paused, and does not hurt him.
        f.Hero.hasStar = false;
        // The star and the hit time are cleared so that the unchanged life below speaks for the
        // Ghost's pause and not for a protection left over from the revival.
        f.Hero.hitColorTime = 0;
        ghost.transform.position = f.Hero.transform.position;
        var at = ghost.transform.position;
        // 7.8 seconds end just inside the pause of eight; the further 0.4 below make 8.2 and end
        // just outside it, so both sides of the limit are tested.
        f.Host.RunSeconds(7.8f);
        Assert.Equal(at, ghost.transform.position);
        Assert.Equal(1, f.Hero.life);
        // During the pause the collider on the Ghost's second child is off, which is why standing
        // on the hero does no harm.
        Assert.False(ghost.transform.GetChild(1).gameObject.GetComponent<PolygonCollider2D>()!.enabled);

        f.Host.RunSeconds(0.4f);
        Assert.True(ghost.follow);
        Assert.True(f.Hero.life <= 0, "the Ghost did not hurt after the pause");
    }

    [Fact]
    public void Gains_saved_at_a_game_over_are_not_added_again_when_the_level_later_ends_at_the_portal()
    {
        using var f = new RunFixture();
        f.Record.coins = 50;
        f.Start();
        f.TakeTotem();
        WithGains(f, coins: 10, gems: 1, kills: 2, keys: 1);
        f.Die();
        // The game over already banks the gains: 50 + 10 coins make 60.
        Assert.Equal((60, 1, 2, 1), Saved(f));

        f.Exit.keepPlaying();
        // Only what is gathered after the revival may be added at the portal: 60 + 3 coins make 63
        // and 2 + 1 kills make 3, while gems and keys stay at 1. Banking the full gains again
        // would give at least 73 coins.
        f.Hero.coins += 3;
        f.Exit.kills += 1;
        f.Put(RunFixture.ExitAt);
        Assert.True(f.Exit.exiting);
        Assert.Equal((63, 1, 3, 1), Saved(f));
    }

    /// <summary>
    /// Minutes are not folded into hours: 4505 seconds are 75:05, and 26 hours and 61 seconds are
    /// 1561:01. An end before the start, as with -30, counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(187, "3:07")]
    [InlineData(75 * 60 + 5, "75:05")]
    [InlineData(26 * 3600 + 61, "1561:01")]
    [InlineData(-30, "0:00")]
    public void The_run_time_shows_real_minutes_and_seconds_also_past_an_hour(int seconds, string shown)
    {
        // Ten minutes before midnight, so that the 75-minute case ends on the next day and the
        // 26-hour case runs well into it.
        var start = new DateTime(2024, 5, 17, 23, 50, 0);
        Assert.Equal(shown, endGamePortal.RunTime(start, start.AddSeconds(seconds)));
    }

    [Fact]
    public void The_card_reads_the_run_start_from_the_preferences_and_a_damaged_one_shows_no_time()
    {
        using var f = new RunFixture().Start();
        var now = new DateTime(2024, 5, 17, 12, 0, 0);
        f.Exit.clock = new FixedClock(now);
        f.Engine.Preferences.SetString(PrefKeys.StartDate, now.AddMinutes(-75).AddSeconds(-5).Ticks.ToString(CultureInfo.InvariantCulture));
        f.Die();
        Assert.Equal("75:05", f.Run.card.timer.text);

        using var g = new RunFixture().Start();
        g.Engine.Preferences.SetString(PrefKeys.StartDate, "yesterday");
        // Opened before Die, because the unreadable start is reported while the card is being
        // filled; exactly one report is expected.
        using var log = new LogCapture("is not a tick count", anyThread: true);
        g.Die();
        Assert.Equal("0:00", g.Run.card.timer.text);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Taking the totem raises the saved counter from 4 to 5, so a retry after it has to go back to
    /// the level's starting depth. The seed must likewise be the played 31, not the 999 already
    /// drawn for the next cave.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Retry_replays_this_seed_at_the_depth_the_level_began_with(bool tookTotem)
    {
        using var f = new RunFixture { nextSeed = 999 };
        f.Record.currentLevel = 31;
        f.Record.recordCounter = 4;
        f.Start();
        if (tookTotem)
            f.TakeTotem();
        f.Die();
        Assert.Equal(tookTotem ? 5 : 4, f.Record.recordCounter);
        int scenes = f.Engine.Scenes.LoadCount;
        f.Run.card.retryEvent.endRetryEvent();
        // The load is seen after this step; the second step below comes before the new level's
        // values are read.
        f.Host.Step();
        Assert.Equal(scenes + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal("Jogo", f.Engine.Scenes.ActiveSceneName);
        f.Host.Step();
        Assert.Equal(4, f.Exit.levelStartTotem);
        Assert.Equal(31, f.Exit.levelSeed);
    }

    [Fact]
    public void Without_a_saved_life_the_retry_is_hidden_and_leads_to_the_menu()
    {
        using var f = new RunFixture();
        f.Record.playerLife = 0;
        f.Start();
        // The hero has a life of his own to lose while the saved count is 0, and it is in this
        // state that retry is hidden.
        f.Hero.life = 1;
        f.Die();
        Assert.False(f.Run.card.retry.gameObject.activeSelf);
        // Called directly although the button is hidden: even then the event must lead to the menu
        // and not replay the level.
        f.Run.card.retryEvent.endRetryEvent();
        f.Host.Step();
        Assert.Contains("scene MainMenu", f.Scenes);
    }

    [Fact]
    public void Back_to_the_menu_keeps_the_record_saves_the_lives_and_empties_the_items()
    {
        using var f = new RunFixture();
        f.Record.record = 1;
        f.Record.recordCounter = 3;
        f.Start();
        f.Record.Items[pickCollider.BootsSlot] = 1;
        f.Record.Items[pickCollider.ExitCompassSlot] = 1;
        f.Sound.ambientMusic!.Play();
        // The hit is larger than the three lives the fixture's hero starts with; the saved count
        // must still end at 0 and not below.
        f.Hero.hit(5);
        f.Run.card.nextEvent.exitGame();
        f.Host.Step();
        // There was no Die here, so leaving through the card's exit has to raise the record from 1
        // to the counter's 3 by itself.
        Assert.Equal(3, f.Record.record);
        Assert.Equal(0, f.Record.playerLife);
        Assert.All(f.Record.Items, i => Assert.Equal(0, i));
        Assert.Contains("scene MainMenu", f.Scenes);
    }

    [Fact]
    public void No_thanks_brings_the_doubled_reward_which_adds_300_coins_30_gems_and_5_experience()
    {
        using var f = new RunFixture().Start();
        f.Die();
        // Taken after Die, so whatever the game over banks is already included and the difference
        // below is the reward alone.
        var before = Saved(f);
        f.Run.card.noThanks.onClick.Invoke();
        Assert.False(f.Run.card.keepPlaying.activeSelf);
        Assert.True(f.Run.card.doubleOffer.activeSelf);

        f.Exit.doubleReward();
        Assert.Equal((before.coins + 300, before.gems + 30, before.xp + 5, before.keys), Saved(f));
        Assert.Equal("+300                +30                +5 XP", f.Run.card.reward.text);
        Assert.True(f.Run.card.coinsAndGems.activeSelf);
    }
}
