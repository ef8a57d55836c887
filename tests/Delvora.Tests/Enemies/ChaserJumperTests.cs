/*
 * Places a chaser or a jumper in a small cave drawn as text and follows its speed, facing and
 * timers step by step. EnemyFixture builds the cave, Place puts the enemy at the E mark that Spot
 * returns, and the hero starts at H. Tests then move the hero to trigger a reaction and read the
 * result from the enemy's body, sprite and behaviour component. Time is counted in steps of 0.02
 * s, so 50 steps are a second.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>Chasers run at the hero and jump out of stalls; jumpers hop to a beat and turn at walls.</summary>
public class ChaserJumperTests
{
    // A chaser left of a wall, the hero on a shelf beyond it: the chaser runs into the wall.
    static readonly string[] Walled =
    [
        "#..............#",
        "#..............#",
        "#.......#..H...#",
        "#.......#.######",
        "#..E....#......#",
        "################",
    ];

    /// <summary>
    /// A flat floor with nothing between the two, 12 cells apart: far enough that a chaser has not
    /// noticed the hero after 30 steps, near enough that a jumper already hops.
    /// </summary>
    static readonly string[] Open =
    [
        "#..................#",
        "#..................#",
        "#..E...........H...#",
        "####################",
    ];

    [Fact]
    public void A_chaser_runs_at_the_hero_a_little_faster_than_its_speed_and_faces_him()
    {
        using var f = new EnemyFixture(Open);
        var def = EnemyFixture.Definition(Kind.Chaser);
        def.speed = 1.5f;
        var e = f.Place(def, f.Spot());
        f.Step(40);
        // A speed of 1.5 gives 1.8 units a second along the floor, and the same with a minus sign
        // once the hero is on the left.
        Assert.Equal(1.8f, e.rb!.velocity.X, 2);
        Assert.False(e.sr!.flipX);
        Assert.Equal(1, e.animator!.anim);

        // Moving the hero behind the chaser forces a turn; 20 steps give it time to reach full
        // speed the other way.
        f.Hero.transform.position = e.transform.position + new Vector3(-3, 0.3f, 0);
        f.Step(20);
        Assert.Equal(-1.8f, e.rb.velocity.X, 2);
        Assert.True(e.sr.flipX);
    }

    [Fact]
    public void A_chaser_blocked_by_a_wall_jumps_out_of_the_stall()
    {
        using var f = new EnemyFixture(Walled);
        var e = f.Place(EnemyFixture.Definition(Kind.Chaser), f.Spot());
        float topSpeed = 0, highest = e.transform.position.Y;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            topSpeed = MathF.Max(topSpeed, e.rb!.velocity.Y);
            highest = MathF.Max(highest, e.transform.position.Y);
        }
        // The jump's upward speed must peak near 7; the height is checked apart, so that a jump
        // whose speed never turns into a climb also fails.
        Assert.InRange(topSpeed, 6.5f, 7.01f);
        Assert.True(highest > f.Spot().Y + 0.5f, $"never rose: {highest}");
    }

    [Fact]
    public void A_chaser_shouts_once_when_the_hero_comes_within_4_and_shows_its_mark_for_a_second_and_a_half()
    {
        using var f = new EnemyFixture(Open);
        var e = f.Place(EnemyFixture.Definition(Kind.Chaser), f.Spot());
        f.Step(30);
        var chaser = e.GetComponent<Chaser>()!;
        // entrySound is 1 while the shout is armed and -1 from the shout until the rest is over.
        Assert.Equal(1, chaser.entrySound);
        Assert.False(e.exclamation!.activeSelf);

        f.Hero.transform.position = e.transform.position + new Vector3(2, 0.3f, 0);
        Assert.True(f.RunUntil(() => e.exclamation.activeSelf, 30), "no exclamation mark");
        Assert.Equal(-1, chaser.entrySound);
        // The mark lasts about 75 steps: still there after 70, gone after 80. The 300 steps that
        // follow end about 7.6 s after the shout, inside the rest, and the last wait of up to 60
        // steps spans the 8.5 s mark.
        f.Step(70);
        Assert.True(e.exclamation.activeSelf);
        f.Step(10);
        Assert.False(e.exclamation.activeSelf);
        f.Step(300);
        Assert.Equal(-1, chaser.entrySound); // resting
        Assert.False(e.exclamation.activeSelf);
        // 8.5 s after the first shout it is armed again and, the hero still close, shouts again.
        Assert.True(f.RunUntil(() => e.exclamation.activeSelf, 60), "no second shout");
    }

    [Fact]
    public void A_jumper_hops_once_every_65_steps_while_the_hero_is_within_10()
    {
        using var f = new EnemyFixture(Open);
        var def = EnemyFixture.Definition(Kind.Jump);
        def.speed = 0.6f;
        var e = f.Place(def, f.Spot());
        var hops = new List<int>();
        float last = 0;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            float vy = e.rb!.velocity.Y;
            // Counts a hop only where the upward speed leaps from below 1 to above 5, since it
            // stays high for several steps and would otherwise be counted again.
            if (vy > 5 && last < 1)
                hops.Add(i);
            last = vy;
        }
        Assert.True(hops.Count >= 5, $"{hops.Count} hops");
        Assert.All(hops.Zip(hops.Skip(1), (a, b) => b - a), gap => Assert.Equal(65, gap));

        f.HeroAway();
        // Lets a hop already under way end before counting starts again; the 200 steps after it
        // span three beats of 65, in which no hop may come.
        f.Step(20);
        int before = hops.Count;
        last = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            if (e.rb!.velocity.Y > 5 && last < 1)
                hops.Add(i);
            last = e.rb.velocity.Y;
        }
        Assert.Equal(before, hops.Count);
    }

    [Fact]
    public void A_jumper_stopped_by_a_wall_turns_once_per_hop_and_shows_it()
    {
        using var f = new EnemyFixture(Walled);
        var def = EnemyFixture.Definition(Kind.Jump);
        def.speed = 0.6f;
        // Starting 1.5 units nearer the wall leaves more of the 600 steps for turning.
        var e = f.Place(def, f.Spot() + new Vector3(1.5f, 0, 0));
        Jump jump;
        float maxX = float.MinValue;
        int turns = 0, lastDirection = 1;
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            jump = e.GetComponent<Jump>()!;
            maxX = MathF.Max(maxX, e.transform.position.X);
            if (jump.direction != lastDirection)
            {
                turns++;
                // The sprite must be mirrored on the very step the direction changes, not on a
                // later one.
                Assert.Equal(jump.direction == -1, e.sr!.flipX);
            }
            lastDirection = jump.direction;
        }
        // The wall stands in column 8 of the map, so its left face is at 8 cells.
        float wall = 8 * EnemyFixture.Cell;
        Assert.True(maxX < wall, "hopped through the wall");
        Assert.True(turns >= 2, $"turned {turns} times");
        // Whole-number division gives 600 / 65 + 1 = 10, the most hops that fit in the run and so
        // the most turns allowed.
        Assert.True(turns <= 600 / 65 + 1, $"turned {turns} times: more than once a hop");
    }
}
