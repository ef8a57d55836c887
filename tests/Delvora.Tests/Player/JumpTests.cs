/*
 * Plays the hero in small drawn caves, one physics step per frame, and checks on which exact step
 * a jump is taken, refused or cut short. The timing tests first count the steps of an undisturbed
 * fall in one cave, then repeat the fall in a fresh cave and press at a chosen step, so they rely
 * on both falls being identical. Presses and releases are made between steps, and a jump shows in
 * the velocity after the next step that may take it.
 */
using System.Numerics;
using Delvora.Game.Player;

namespace Delvora.Tests.Player;

/// <summary>Ground jumps on a real floor: the jump buffer, the grace time, variable height.</summary>
public class JumpTests
{
    // A room with a floor; the hero starts four cells up and drops.
    internal static readonly string[] DropRoom =
    [
        "#..........#",
        "#..........#",
        "#..........#",
        "#....H.....#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "############",
    ];

    /// <summary>
    /// The floor is the bottom row of the drawing, one cell thick, so its top lies one cell above
    /// the map's origin.
    /// </summary>
    const float FloorTop = 1 * CaveFixture.Cell;

    /// <summary>Frames (one fixed step each) until the feet report ground.</summary>
    internal static int FramesToLanding()
    {
        using var cave = new CaveFixture(DropRoom);
        int frames = 0;
        while (!cave.Hero.onGround)
        {
            cave.Step();
            frames++;
            // Bounds the loop, so a hero who never lands fails the test instead of hanging it.
            Assert.True(frames < 500, "the hero never landed");
        }
        return frames;
    }

    // The step that first sees the ground is the one after the feet report it; a press counts
    // when that step is within the jumpGapTime (8) steps that follow the press.
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(14, false)]
    public void A_press_in_the_air_jumps_when_the_landing_comes_within_eight_steps(int stepsBeforeLanding, bool jumps)
    {
        int reported = FramesToLanding();
        int landingStep = reported + 1;
        using var cave = new CaveFixture(DropRoom);
        // The press goes in before step landingStep - n + 1, which makes the landing step the nth
        // one after it. For n = 8 the landing is the eighth step and still counts; for n = 9 it
        // comes one too late.
        int pressBefore = landingStep - stepsBeforeLanding + 1;
        cave.Step(pressBefore - 1);
        // With n = 1 the feet have already reported ground when the press comes; with a larger n
        // the hero must still be in the air, or the case would test an ordinary ground jump.
        Assert.Equal(stepsBeforeLanding == 1, cave.Hero.onGround);
        cave.Hero.PressButtonJump();
        cave.Step(landingStep - pressBefore + 1);

        if (jumps)
            Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        else
            Assert.True(cave.Velocity.Y <= 0.01f, $"jumped with a press {stepsBeforeLanding} steps early (vy {cave.Velocity.Y})");
        // A second check by height: 15 steps on, a hero who jumped is more than a unit above the
        // floor, and one who did not is still on it.
        cave.Step(15);
        Assert.Equal(jumps, cave.Feet > FloorTop + 1f);
    }

    [Fact]
    public void A_buffered_jump_pressed_and_released_while_falling_is_cancelled_but_keeps_its_wall_jump()
    {
        int landingStep = FramesToLanding() + 1;
        using var cave = new CaveFixture(DropRoom);
        cave.Step(landingStep - 4);
        var before = cave.Velocity;
        Assert.True(before.Y < 0);

        cave.Hero.PressButtonJump();
        cave.Hero.UnPressButtonJump();

        // Neither call may touch a falling hero's velocity: the press only arms the counters, and
        // the release halves upward speed only. It clears goForJump but leaves goForWallJump at
        // its full count.
        Assert.Equal(before, cave.Velocity);
        Assert.Equal(0, cave.Hero.goForJump);
        Assert.Equal(cave.Hero.jumpGapTime, cave.Hero.goForWallJump);
        cave.Step(20);
        Assert.True(cave.Hero.onGround);
        Assert.True(cave.Feet < FloorTop + 0.1f, "a cancelled jump was still taken on landing");
    }

    // Contacts lag the jump's motion by a step; they must not set him down again, or a second
    // press in the next tenth of a second would jump again from mid-air.
    [Fact]
    public void A_ground_jump_is_airborne_at_once_and_a_second_press_does_not_jump_again()
    {
        using var cave = new CaveFixture(DropRoom);
        cave.Settle();
        cave.Hero.PressButtonJump();
        cave.Step();
        Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        // Three more steps cover the time in which late floor contacts could put him back on the
        // ground.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(cave.Hero.onGround);
            cave.Step();
        }
        cave.Hero.UnPressButtonJump();
        // Read after the release has halved the speed, so that only the next step can change it.
        // Gravity must lower it; a second jump would lift it back to jumpForce.
        float vy = cave.Velocity.Y;
        cave.Hero.PressButtonJump();
        cave.Step();
        Assert.True(cave.Velocity.Y < vy, $"jumped again in mid-air (vy {cave.Velocity.Y})");
    }

    [Fact]
    public void Releasing_jump_while_rising_halves_the_upward_speed_and_lowers_the_jump()
    {
        float fullApex, cutApex;
        using (var full = new CaveFixture(DropRoom))
        {
            full.Settle();
            full.Hero.PressButtonJump();
            fullApex = Apex(full);
        }
        using var cave = new CaveFixture(DropRoom);
        cave.Settle();
        cave.Hero.PressButtonJump();
        cave.Step(6);
        float rising = cave.Velocity.Y;
        // The lower bound makes sure he is still clearly rising, as the halving below applies only
        // then.
        Assert.InRange(rising, 1f, cave.Hero.jumpForce);

        cave.Hero.UnPressButtonJump();

        Assert.Equal(rising * 0.5f, cave.Velocity.Y, 4);
        cutApex = Apex(cave);
        Assert.True(cutApex < fullApex - 0.5f, $"cut jump apex {cutApex} vs full {fullApex}");
    }

    /// <summary>
    /// Returns the highest position of the feet over the next 120 steps (2.4 s), counting where
    /// they are now. It steps the cave, so the hero has moved on afterwards.
    /// </summary>
    static float Apex(CaveFixture cave)
    {
        float top = cave.Feet;
        for (int i = 0; i < 120; i++)
        {
            cave.Step();
            top = MathF.Max(top, cave.Feet);
        }
        return top;
    }

    // A ledge: floor under the left half, a deep pit to the right.
    static readonly string[] Ledge =
    [
        "#..............#",
        "#..............#",
        "#..H...........#",
        "#######........#",
        "#######........#",
        "#######........#",
        "#######........#",
        "#######........#",
        "################",
    ];

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(8, false)]
    [InlineData(15, false)]
    public void Walking_off_a_ledge_still_jumps_within_the_grace_time(int stepsAfterLeaving, bool jumps)
    {
        using var cave = new CaveFixture(Ledge);
        cave.Settle();
        cave.Hero.PressButtonRight();
        // canDust drops the step the feet leave the ground; onGround holds for jumpSlideTime (0.1 s = 5 steps).
        Assert.True(cave.RunUntil(() => !cave.Hero.canDust, 300));
        Assert.True(cave.Hero.onGround);
        // The wait ended on the step the feet left, so with the step after the press the jump is
        // tried on step n after leaving: 5 is the last inside the grace time, 8 is past it.
        cave.Step(stepsAfterLeaving - 1);
        cave.Hero.PressButtonJump();
        cave.Step();

        if (jumps)
            Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        else
            Assert.True(cave.Velocity.Y < 0, $"a jump {stepsAfterLeaving} steps after the ledge was taken");
    }

    [Theory]
    [InlineData("TileMap", true)]
    [InlineData("EnemiesKilleble", true)]
    [InlineData("Spider", true)]
    [InlineData("Bat", true)]
    [InlineData("Piranha", true)]
    [InlineData("EnemiesNotKillable", true)]
    [InlineData("Coins", false)]
    [InlineData("Untagged", false)]
    public void The_feet_count_only_ground_tags_as_ground(string tag, bool ground)
    {
        // The drawing has no floor row, so the box built below is the only thing that can hold the
        // hero up.
        using var cave = new CaveFixture(["#.....#", "#..H..#", "#.....#", "#.....#", "#.....#"]);
        var hero = cave.Position;
        cave.Engine.BeginBuild();
        var floor = cave.Engine.CreateObject("Floor");
        floor.tag = tag;
        // The box is one unit high with its middle 0.6 under the soles, so its top is 0.1 below
        // them and the hero drops just that far.
        floor.transform.position = new Vector3(hero.X, hero.Y - HeroBuilder.SoleDepth - 0.6f, 0);
        floor.AddComponent<Delvora.Platform.Physics.BoxCollider2D>().size = new Vector2(2f, 1f);
        cave.Engine.EndBuild();

        cave.Step(60);

        // Solidity and ground are separate matters: a box tagged Coins still stops the fall,
        // though the feet do not report it. Without this check a hero who fell past the box would
        // pass the false cases.
        Assert.True(MathF.Abs(cave.Velocity.Y) < 0.05f, "the hero is not standing on the floor");
        Assert.Equal(ground, cave.Hero.onGround);
        Assert.Equal(ground, cave.Hero.canDust);
    }

    [Fact]
    public void Landing_shows_the_dust_once_per_contact()
    {
        using var cave = new CaveFixture(DropRoom);
        var dust = cave.Legs.dustAnim!;
        Assert.False(dust.activeSelf);
        cave.Settle();
        Assert.True(dust.activeSelf);
        Assert.True(cave.Legs.hasPoofed);

        cave.Hero.PressButtonJump();
        // Waits instead of checking at once, because the contact ends some steps after the press.
        // Losing it clears hasPoofed and hides the dust, ready for the next landing.
        Assert.True(cave.RunUntil(() => !cave.Legs.hasPoofed, 60), "leaving the ground did not end the contact");
        Assert.False(dust.activeSelf);
    }
}
