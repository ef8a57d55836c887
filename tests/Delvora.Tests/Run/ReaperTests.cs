/*
 * Plays the level scene headlessly through RunFixture to check when the Ghost appears, how reapers
 * move and turn, and how often they take lives. The tests set a reaper's fields directly, step the
 * host, then compare positions or the hero's life. Both contact tests go through StandIn, which
 * holds a motionless reaper on the hero and returns each loss with its step. Speeds and gaps are
 * counted in steps, which works because a fixture frame is one physics step long.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;

namespace Delvora.Tests.Run;

/// <summary>The Ghost's countdown, and how both reapers follow and hurt the hero.</summary>
public class ReaperTests
{
    /// <summary>
    /// Record 10 gives 150 - 40 = 110. Record 15 meets the floor exactly at 90, and 40 would give
    /// -10, so the floor holds.
    /// </summary>
    [Theory]
    [InlineData(0, "02:30", 150)]
    [InlineData(10, "01:50", 110)]
    [InlineData(15, "01:30", 90)]
    [InlineData(40, "01:30", 90)]
    public void The_Ghost_comes_out_at_the_start_after_max_150_less_4_per_record_and_90_seconds(int record, string shown, int seconds)
    {
        using var f = new RunFixture();
        f.Record.recordCounter = record;
        f.Start();
        f.Host.FrameSeconds = 0.1f;
        var ghost = f.Run.ghost.gameObject;
        var warning = f.Run.ghostTimer.GetComponent<UiStateAnimator>()!;
        Assert.Equal(shown, f.Run.ghostTimerText.text);
        float started = f.Engine.Time.time;
        string? warnedAt = null;
        // The two extra seconds bound the loop, so a Ghost that stays away fails the assertion
        // below instead of hanging the test.
        while (!ghost.activeSelf && f.Engine.Time.time - started < seconds + 2)
        {
            f.Host.Step();
            // Only the first clock text seen in the warning state is kept, which pins the moment
            // the warning begins.
            if (warnedAt == null && warning.state == SpawnManager.GhostTimerEndState)
                warnedAt = f.Run.ghostTimerText.text;
        }
        Assert.True(ghost.activeSelf);
        // Frames last 0.1 s in this test, so the Ghost may show up to a frame late; 0.15 allows
        // for that.
        Assert.Equal(seconds, f.Engine.Time.time - started, 0.15);
        Assert.Equal("00:11", warnedAt);
        Assert.Equal("The Ghost is here", f.NoticeText.text);
        Assert.False(f.Run.ghostTimer.activeSelf);
        Assert.Equal(RunFixture.HeroStart, ghost.transform.position);
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(11, "00:11")]
    [InlineData(150, "02:30")]
    [InlineData(3599, "59:59")]
    public void The_timer_shows_minutes_and_seconds_with_two_digits_each(int seconds, string text) =>
        Assert.Equal(text, SpawnManager.ClockText(seconds));

    [Fact]
    public void A_reaper_faster_than_its_distance_lands_exactly_on_the_hero_and_faces_where_it_moved()
    {
        using var f = new RunFixture().Start();
        f.Put(RunFixture.Away, 1);
        var ghost = f.Run.ghost;
        f.Hero.life = 100;
        ghost.velocity = 100;
        // The offset is about 5.8 units long, far less than the velocity of 100, which is a
        // distance per step.
        ghost.transform.position = RunFixture.Away + new Vector3(5, 3, 0);
        ghost.gameObject.SetActive(true);
        f.Host.Step();
        var hero = f.Hero.transform.position;
        Assert.Equal(new Vector3(hero.X, hero.Y, 0), ghost.transform.position);
        Assert.Equal(new Vector3(-1, 1, 1), ghost.image!.localScale);
        Assert.Equal(new Vector3(-1, 1, 1), ghost.smoke!.localScale);
        // With no distance left to cover, further steps must not turn the reaper back.
        f.Host.Step(3);
        Assert.Equal(new Vector3(-1, 1, 1), ghost.image.localScale);

        ghost.velocity = 0.1f;
        ghost.transform.position = hero - new Vector3(1, 0, 0);
        f.Host.Step();
        Assert.Equal(new Vector3(1, 1, 1), ghost.image.localScale);
        // One step at velocity 0.1 from one unit left of the hero leaves 0.9 to go.
        Assert.Equal(hero.X - 0.9f, ghost.transform.position.X, 3);
    }

    /// <summary>The steps at which the hero lost lives while standing in a reaper, and how many each time.</summary>
    static List<(int step, int lost)> StandIn(RunFixture f, ReaperScript reaper, int steps)
    {
        f.Put(RunFixture.Away, 1);
        f.Hero.life = 100;
        // Without movement only contact matters, and 100 lives outlast the losses, so death cannot
        // cut the count short.
        reaper.velocity = 0;
        reaper.transform.position = f.Hero.transform.position;
        reaper.gameObject.SetActive(true);
        var losses = new List<(int, int)>();
        int life = f.Hero.life;
        for (int i = 0; i < steps; i++)
        {
            f.Host.Step();
            if (f.Hero.life != life)
                losses.Add((i, life - f.Hero.life));
            life = f.Hero.life;
        }
        return losses;
    }

    [Fact]
    public void Standing_in_the_Ghost_costs_two_lives_each_time_the_recovery_has_ended()
    {
        using var f = new RunFixture().Start();
        var losses = StandIn(f, f.Run.ghost, 160);
        // With gaps of 50 or 51 steps, losses starting at step 1 fall near 1, 51, 101 and 151; a
        // fifth would come after step 160.
        Assert.Equal(4, losses.Count);
        Assert.All(losses, l => Assert.Equal(2, l.lost));
        // Zipping the list with itself shifted by one pairs neighbours, so four losses give three
        // gaps to check.
        Assert.All(losses.Zip(losses.Skip(1)), p => Assert.InRange(p.Second.step - p.First.step, 50, 51));
    }

    [Fact]
    public void The_striking_reaper_strikes_once_every_fifty_steps_with_its_blow()
    {
        using var f = new RunFixture().Start();
        var reaper = f.Run.reaper;
        var losses = StandIn(f, reaper, 160);
        Assert.Equal(4, losses.Count);
        Assert.All(losses, l => Assert.Equal(1, l.lost));
        Assert.All(losses.Zip(losses.Skip(1)), p => Assert.InRange(p.Second.step - p.First.step, 50, 51));
        // The animation must start once per blow, not on every step of contact.
        Assert.Equal(4, reaper.anim!.plays);
    }

    [Fact]
    public void A_reaper_whose_follow_is_cleared_stays_where_it_is()
    {
        using var f = new RunFixture().Start();
        var ghost = f.Run.ghost;
        ghost.transform.position = RunFixture.Away;
        ghost.gameObject.SetActive(true);
        f.Host.Step();
        ghost.follow = false;
        // The hero is still at HeroStart, some 40 units away, so standing still cannot be mistaken
        // for having arrived.
        var at = ghost.transform.position;
        f.Host.Step(20);
        Assert.Equal(at, ghost.transform.position);
    }
}
