/*
 * Drives the level manager inside a `LevelFixture`, which supplies the saved record, the scene
 * objects and the engine. A test fills the record, calls `Build`, whose optional callback sets the
 * start and end blocks, and then calls `MyStart` or a button method, or sends an app event. The
 * record has to be filled first, because weapon and lives are read during `Build`. Effects that
 * wait for the end of a frame are checked after `Host.Step`. Score reports, scene loads and the
 * recorder's save calls share one `Journal`, so their order can be checked too.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Platform;

namespace Delvora.Tests.Level;

/// <summary>The level manager: set-up when created and at <c>MyStart</c>, placement, dressing, displays, buttons, app events.</summary>
public class SpawnManagerTests
{
    /// <summary>
    /// Columns step by 6.7325 from -6.47, so column 3 gives 3 * 6.7325 - 6.47 = 13.7275. Heights
    /// are picked by row: 6.83 for row 0, -6.77 for row 2, and 0 for rows 1, 3 and 7, which pins
    /// what a row number above 2 gives.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -6.47f, 6.83f)]
    [InlineData(1, 1, 0.2625f, 0f)]
    [InlineData(2, 3, 13.7275f, -6.77f)]
    [InlineData(3, 2, 6.995f, 0f)]
    [InlineData(7, 0, -6.47f, 0f)]
    public void The_hero_and_the_start_portal_enter_at_the_start_block(int linha, int coluna, float x, float y)
    {
        using var level = new LevelFixture();
        level.Build(s =>
        {
            s.linha = linha;
            s.coluna = coluna;
        });
        level.Spawn.MyStart();
        // Hero and portal are held to the same numbers, so moving one without the other fails. x
        // and y are compared to four decimals because the float product carries rounding error; z
        // must be exactly 0.
        foreach (var placed in new[] { level.Hero.transform.position, level.StartPortal.transform.position })
        {
            Assert.Equal(x, placed.X, 4);
            Assert.Equal(y, placed.Y, 4);
            Assert.Equal(0f, placed.Z);
        }
    }

    /// <summary>
    /// The end block follows the same column rule as the start: 5 * 6.7325 - 6.47 = 27.1925.
    /// `Vector3` equality is exact, so the manager's arithmetic must round to the same floats as
    /// this expression.
    /// </summary>
    [Fact]
    public void The_exit_portal_stands_at_the_end_block()
    {
        using var level = new LevelFixture();
        level.Build(s =>
        {
            s.endlinha = 2;
            s.endcoluna = 5;
        });
        level.Spawn.MyStart();
        Assert.Equal(new Vector3(5 * 6.7325f - 6.47f, -6.77f, 0), level.EndPortal.transform.position);
    }

    /// <summary>
    /// `MyStart` is not called, so all of this has to happen during `Build`. Weapon 0 is Sword-3,
    /// and the 3 after its dash becomes `weapSound`. The manager and the hero each keep a life
    /// count, and both must receive the saved 4.
    /// </summary>
    [Fact]
    public void When_created_it_arms_the_hero_with_the_saved_weapon_and_reads_the_lives()
    {
        using var level = new LevelFixture();
        level.Record.weapon = 0;
        level.Record.playerLife = 4;
        level.Build();

        Assert.Equal(3, level.Hero.weapSound);
        Assert.Equal(4, level.Spawn.life);
        Assert.Equal(4, level.Hero.life);
        // `Assert.Single` also fails on a second child, so arming the hero twice would show here.
        var weapon = Assert.Single(level.SwordHolder.Children);
        Assert.Equal("Sword-3(Clone)", weapon.gameObject.name);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1f), weapon.localScale);
        Assert.Equal(level.SwordHolder.position, weapon.position);
    }

    /// <summary>
    /// The text after the dash is read as a number. No dash ("Club") or no number behind it
    /// ("Axe-heavy") gives -1, the value an unarmed hero also carries.
    /// </summary>
    [Theory]
    [InlineData("Sword-3", 3)]
    [InlineData("Bow-12", 12)]
    [InlineData("Club", -1)]
    [InlineData("Axe-heavy", -1)]
    public void The_weapon_sound_number_follows_the_first_dash(string name, int number)
    {
        Assert.Equal(number, SpawnManager.WeapSoundNum(name));
    }

    [Fact]
    public void A_saved_weapon_outside_the_catalogue_leaves_the_hero_unarmed()
    {
        using var level = new LevelFixture();
        level.Record.weapon = 9;
        level.Build();
        Assert.Empty(level.SwordHolder.Children);
        Assert.Equal(-1, level.Hero.weapSound);
    }

    /// <summary>
    /// A 1 at index i means that hat i is owned. { 0, 1, 1 } gives hat01 and { 1, 0, 1 } gives
    /// hat00, so the lowest index wins; with no 1 the sprite stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 1 }, "hat01")]
    [InlineData(new[] { 1, 0, 1 }, "hat00")]
    [InlineData(new[] { 0, 0, 0 }, null)]
    public void The_hero_wears_the_lowest_numbered_hat_he_owns(int[] hats, string? sprite)
    {
        using var level = new LevelFixture();
        level.Record.Hats = hats;
        level.Build();
        level.Spawn.MyStart();
        // `Assert.Same` compares references, so this relies on `Load` handing out one shared
        // sprite per path.
        if (sprite == null)
            Assert.Null(level.Hat.sprite);
        else
            Assert.Same(level.Engine.Assets.Load<Delvora.Platform.Drawing.Sprite>("Sprites/Hats/" + sprite), level.Hat.sprite);
    }

    /// <summary>
    /// Without a 1 in the array the pet object must be inactive. Its place is measured from the
    /// hero, 0.4 lower, so it has to follow whichever start block was chosen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 0, 0 }, false)]
    public void The_first_owned_pet_comes_along_below_the_hero(int[] pets, bool shown)
    {
        using var level = new LevelFixture();
        level.Record.pets = pets;
        level.Build(s =>
        {
            s.linha = 1;
            s.coluna = 2;
        });
        level.Spawn.MyStart();
        Assert.Equal(shown, level.Pet.activeSelf);
        if (shown)
            Assert.Equal(level.Hero.transform.position + new Vector3(0, -0.4f, 0), level.Pet.transform.position);
    }

    // The Ghost's blow takes more than one life; blows keep coming while the game-over card opens.
    [Theory]
    [InlineData(1, new[] { 3 }, "0")]
    [InlineData(2, new[] { 1, 3, 3 }, "0")]
    [InlineData(3, new[] { 1 }, "2")]
    public void The_life_counter_never_shows_less_than_zero_and_leaving_never_saves_less(int lives, int[] blows, string shown)
    {
        using var level = new LevelFixture();
        level.Record.playerLife = lives;
        level.Build();
        level.Spawn.MyStart();
        // With 2 lives, the blow of 1 leaves 1, the blow of 3 would lead to -2 but must show 0,
        // and the last blow finds no lives left and still shows 0. Checking after each blow
        // catches a minus sign that would be gone by the end.
        foreach (int damage in blows)
        {
            level.Hero.hitColorTime = 0; // each blow lands, as after the blink
            level.Hero.hit(damage);
            Assert.DoesNotContain("-", level.LifeText.text);
        }
        Assert.Equal(shown, level.LifeText.text);

        // Leaving saves the life count, so a negative number that only the display had hidden
        // would surface in the record.
        level.Spawn.Exit();
        Assert.Equal(int.Parse(shown), level.Record.playerLife);
    }

    [Fact]
    public void The_displays_show_lives_and_the_saved_totals_plus_this_level()
    {
        using var level = new LevelFixture();
        level.Record.playerLife = 3;
        level.Record.coins = 120;
        level.Record.gems = 7;
        level.Build();
        level.Spawn.MyStart();
        Assert.Equal("3", level.LifeText.text);
        Assert.Equal("120", level.CoinText.text);
        Assert.Equal("7", level.GemText.text);

        // The level's finds are added to the saved totals for display: 120 + 5 = 125 coins and 7 +
        // 2 = 9 gems.
        level.Spawn.coinGemUpdate(5, 2);
        Assert.Equal("125", level.CoinText.text);
        Assert.Equal("9", level.GemText.text);
    }

    /// <summary>
    /// Pausing works in two stages: time and screens change at once, but the looping sounds stop
    /// only when the frame ends. The frame therefore has to finish even with `timeScale` at 0, or
    /// the loops would play on behind the pause screen.
    /// </summary>
    [Fact]
    public void Pause_stops_time_swaps_the_screens_and_silences_the_loops_at_the_end_of_the_frame()
    {
        using var level = new LevelFixture();
        level.Build();
        level.Host.Step();
        level.Sound.wallSlide!.Play();
        level.Sound.doorOpenSound!.Play();

        level.Spawn.Pause();

        Assert.Equal(0f, level.Engine.Time.timeScale);
        Assert.True(level.PauseScreen.activeSelf);
        Assert.False(level.Controls.activeSelf);
        Assert.True(level.Sound.wallSlide.isPlaying);
        level.Host.Step();
        Assert.False(level.Sound.wallSlide.isPlaying);
        Assert.False(level.Sound.doorOpenSound.isPlaying);

        level.Spawn.Continue();
        Assert.Equal(1f, level.Engine.Time.timeScale);
        Assert.False(level.PauseScreen.activeSelf);
        Assert.True(level.Controls.activeSelf);
    }

    /// <summary>
    /// Both values of the event pause the game. The second event, with the opposite value, must not
    /// resume it, so a player who returns finds the pause screen still open.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_app_going_to_the_background_or_coming_back_pauses(bool paused)
    {
        using var level = new LevelFixture();
        level.Build();
        level.Host.Step();
        level.Engine.SendApplicationPause(paused);
        Assert.Equal(0f, level.Engine.Time.timeScale);
        Assert.True(level.PauseScreen.activeSelf);
        level.Engine.SendApplicationPause(!paused);
        Assert.Equal(0f, level.Engine.Time.timeScale);
        Assert.True(level.PauseScreen.activeSelf);
    }

    /// <summary>
    /// An active `EndCard` is enough to block the event: time keeps running and no pause screen
    /// opens over the card.
    /// </summary>
    [Fact]
    public void While_the_game_over_card_shows_app_pause_does_nothing()
    {
        using var level = new LevelFixture();
        level.Build();
        level.Host.Step();
        level.EndCard.SetActive(true);
        level.Engine.SendApplicationPause(true);
        Assert.Equal(1f, level.Engine.Time.timeScale);
        Assert.False(level.PauseScreen.activeSelf);
    }

    /// <summary>
    /// Only a strictly better depth is reported: 5 against a record of 2 is, 5 against 5 is not.
    /// The comparison needs the old record, which is why the score must come before
    /// `checkForRecord` in the journal.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(5, 5, false)]
    public void Exit_banks_the_run_reports_a_better_depth_before_the_record_and_clears_the_items(int record, int totem, bool reported)
    {
        using var level = new LevelFixture();
        level.Engine.SetService<Delvora.Platform.Services.IOnlineGamesService>(new RecordingOnlineService(level.Journal));
        level.Record.record = record;
        level.Record.playerLife = 2;
        level.Record.Items = [1, 0, 1, 1, 0, 1];
        level.Build();
        // The recorder sits on an object tagged endPortal. It logs the save calls and supplies
        // `totem`, the depth that must end up in `recordCounter`.
        var exitObj = level.Engine.CreateObject("endPortal");
        exitObj.tag = "endPortal";
        exitObj.AddComponent(new RecordingExit(level.Journal, totem));
        level.Host.Step();
        level.Sound.ambientMusic!.Play();
        // The run's 1 life differs from the saved 2, so the later check shows which count is
        // written. Time is stopped as if paused; unless `Exit` restarts it, the next scene would
        // open frozen.
        level.Spawn.life = 1;
        level.Engine.Time.timeScale = 0;

        level.Spawn.Exit();
        level.Host.Step();

        Assert.Equal(1f, level.Engine.Time.timeScale);
        Assert.False(level.Sound.ambientMusic.isPlaying);
        Assert.Equal(totem, level.Record.recordCounter);
        Assert.Equal(1, level.Record.playerLife);
        Assert.All(level.Record.Items, i => Assert.Equal(0, i));
        string[] expected = reported
            ? ["saveCoinsGemsAndKills", $"score {totem}", "checkForRecord", "scene MainMenu"]
            : ["saveCoinsGemsAndKills", "checkForRecord", "scene MainMenu"];
        Assert.Equal(expected, level.Journal);
    }

    [Fact]
    public void Retry_restarts_time_and_loads_a_fresh_level()
    {
        using var level = new LevelFixture();
        level.Build();
        level.Host.Step();
        // Pausing first puts `timeScale` at 0, so the 1 checked below can only come from `Retry`.
        level.Spawn.Pause();
        level.Spawn.Retry();
        Assert.Equal(1f, level.Engine.Time.timeScale);
        level.Host.Step();
        Assert.Equal(["scene Jogo"], level.Journal);
    }

    /// <summary>
    /// Each button writes a fixed height into y and must leave x and z alone. The starting y of 0
    /// matches none of the three results, so a button that does nothing fails.
    /// </summary>
    [Theory]
    [InlineData("down", -3f)]
    [InlineData("up", 2f)]
    [InlineData("exit", -0.5f)]
    public void The_look_buttons_move_the_camera_offset(string button, float y)
    {
        using var level = new LevelFixture();
        level.Build();
        level.Camera.offset = new Vector3(1, 0, -10);
        switch (button)
        {
            case "down": level.Spawn.lookDownEnter(); break;
            case "up": level.Spawn.lookUpEnter(); break;
            default: level.Spawn.lookExit(); break;
        }
        Assert.Equal(new Vector3(1, y, -10), level.Camera.offset);
    }

    /// <summary>
    /// The depth compared here is `recordCounter`, 4 against a record of 1. The single journal
    /// entry shows that quitting reports once, although it also pauses the game.
    /// </summary>
    [Fact]
    public void Quitting_pauses_and_reports_a_better_depth()
    {
        using var level = new LevelFixture();
        level.Engine.SetService<Delvora.Platform.Services.IOnlineGamesService>(new RecordingOnlineService(level.Journal));
        level.Record.record = 1;
        level.Record.recordCounter = 4;
        level.Build();
        level.Host.Step();
        level.Engine.SendApplicationQuit();
        Assert.Equal(["score 4"], level.Journal);
        Assert.Equal(0f, level.Engine.Time.timeScale);
    }
}
