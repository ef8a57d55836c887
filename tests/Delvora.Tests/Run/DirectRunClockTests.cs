/*
 * Checks when a level's start may set the run clock and what time the game-over card then shows.
 * Fixture prepares a RunFixture with or without launch options and a stored start; each test then
 * calls DirectRunClock.StartIfDirect, whose result tells whether it wrote a new start. The card
 * tests go on through Start, a fixed exit clock and Die, in that order, because the card's time is
 * read after the death.
 */
using System.Globalization;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Platform.Hosting;
using Delvora.Tests.Progress;

namespace Delvora.Tests.Run;

/// <summary>The game-over card's TIME of a cave started straight from the command line.</summary>
public class DirectRunClockTests
{
    static readonly DateTime Now = new(2024, 5, 17, 12, 0, 0);

    static RunFixture Fixture(string? launchScene, string? staleStart)
    {
        var f = new RunFixture();
        if (launchScene != null)
            f.Engine.SetService(new LaunchOptions { scene = launchScene, seed = 7 });
        if (staleStart != null)
            f.Engine.Preferences.SetString(PrefKeys.StartDate, staleStart);
        return f;
    }

    static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    [Theory]
    // A run left three hours ago, or no run at all: the direct cave's clock starts with it.
    [InlineData(-180 * 60)]
    [InlineData(null)]
    public void A_cave_started_directly_times_the_run_from_its_own_start(int? staleSeconds)
    {
        using var f = Fixture(SceneNames.Jogo, staleSeconds == null ? null : Ticks(Now.AddSeconds(staleSeconds.Value)));
        // As the level scene's builder does before the level starts.
        Assert.True(DirectRunClock.StartIfDirect(f.Engine, Now.AddSeconds(-1)));
        f.Start();
        f.Exit.clock = new FixedClock(Now.AddMinutes(2).AddSeconds(6));
        f.Die();
        // The start at Now - 1 s and the death at Now + 2:06 make 2:07. Had the start from 180
        // minutes back survived, the card would read 182:06.
        Assert.Equal("2:07", f.Run.card.timer.text);
    }

    [Fact]
    public void The_next_cave_and_a_retry_of_the_same_run_keep_its_clock()
    {
        using var f = Fixture(SceneNames.Jogo, null);
        Assert.True(DirectRunClock.StartIfDirect(f.Engine, Now));
        // The second call comes five minutes later, yet returns false and must leave the first
        // start in the preferences.
        Assert.False(DirectRunClock.StartIfDirect(f.Engine, Now.AddMinutes(5)));
        Assert.Equal(Ticks(Now), f.Engine.Preferences.GetString(PrefKeys.StartDate, ""));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("MainMenu")]
    public void A_run_from_the_menus_keeps_the_clock_its_menu_set(string? launchScene)
    {
        string set = Ticks(Now.AddMinutes(-9));
        using var f = Fixture(launchScene, set);
        // With no launch scene, or with the menu as launch scene, the stored start nine minutes
        // back must stay untouched.
        Assert.False(DirectRunClock.StartIfDirect(f.Engine, Now));
        f.Start();
        f.Exit.clock = new FixedClock(Now);
        f.Die();
        Assert.Equal("9:00", f.Run.card.timer.text);
    }
}
