/*
 * Presses the direction buttons on a flat floor and follows them through the hero: a button ramps
 * horizontal towards -1 or 1, and the velocity eases towards speed times horizontal. Each test
 * settles him first, because a release acts differently on the ground and in the air. Expected
 * values are worked out per frame of 0.02 seconds, so the number of steps is part of each check.
 */
using Delvora.Game.Player;

namespace Delvora.Tests.Player;

/// <summary>The direction buttons: input ramp, reversal, release decay, steering, facing.</summary>
public class RunTests
{
    static readonly string[] Floor =
    [
        "#..................#",
        "#..................#",
        "#..................#",
        "#........H.........#",
        "####################",
    ];

    [Fact]
    public void Holding_both_buttons_moves_left()
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        float x = cave.Position.X;
        // Right goes down first and is never released, so the leftward run shows that left wins
        // while both are held.
        cave.Hero.PressButtonRight();
        cave.Hero.PressButtonLeft();
        cave.Step(30);
        Assert.Equal(-1f, cave.Hero.horizontal);
        Assert.Equal(-1, cave.Hero.direction);
        Assert.Equal(-cave.Hero.speed, cave.Velocity.X, 2);
        Assert.True(cave.Position.X < x - 1f);
    }

    [Fact]
    public void The_input_ramps_at_touch_speed_and_steering_eases_halfway_each_frame()
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        cave.Hero.PressButtonRight();
        cave.Step();
        float h = HeroBuilder.TouchSpeed * 0.02f;
        Assert.Equal(h, cave.Hero.horizontal, 5);
        // From rest, the first frame covers half the way to speed * h, hence the factor 0.5.
        Assert.Equal(cave.Hero.speed * h * 0.5f, cave.Velocity.X, 3);
        Assert.Equal(h, cave.Hero.anim!.GetFloat(NewPlayerMovement.AnimSpeed), 5);
        cave.Step(100);
        // Exact equality after 100 more frames shows that the ramp stops at 1 and does not
        // overshoot.
        Assert.Equal(1f, cave.Hero.horizontal);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(-1f)]
    public void Pressing_right_with_a_leftward_input_starts_the_ramp_from_zero(float before)
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        // The input is set directly, with no left button held. Both starting values must give the
        // same result: one frame's ramp from zero, not the old value plus that ramp.
        cave.Hero.horizontal = before;
        cave.Hero.PressButtonRight();
        cave.Step();
        Assert.Equal(HeroBuilder.TouchSpeed * 0.02f, cave.Hero.horizontal, 5);
        Assert.Equal(1, cave.Hero.direction);
    }

    [Fact]
    public void Releasing_on_the_ground_stops_the_input_at_once()
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        cave.Hero.PressButtonRight();
        cave.Step(30);
        cave.Hero.UnPressButtonRight();
        Assert.Equal(0f, cave.Hero.horizontal);
        cave.Step(10);
        // Only the input stops at once. The velocity still halves each frame, and ten halvings
        // leave 1/1024 of it, so the check uses a tolerance.
        Assert.True(MathF.Abs(cave.Velocity.X) < 0.01f);
        Assert.Equal(1, cave.Hero.direction);
    }

    [Fact]
    public void Releasing_in_the_air_fades_the_input_by_a_tenth_each_frame_until_landing()
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        cave.Hero.PressButtonRight();
        cave.Step(30);
        cave.Hero.PressButtonJump();
        // He must have left the ground before the release, since on the ground the input would
        // drop straight to zero.
        cave.Step(3);
        Assert.False(cave.Hero.onGround);

        cave.Hero.UnPressButtonRight();
        // The routine's first step runs at once, then one more at the end of every frame.
        Assert.Equal(0.9f, cave.Hero.horizontal, 5);
        cave.Step();
        Assert.Equal(0.81f, cave.Hero.horizontal, 5);
        cave.Step(4);
        // Six factors: one at the release, one in the single step above and four here, so about
        // 0.531.
        Assert.Equal(MathF.Pow(0.9f, 6), cave.Hero.horizontal, 4);
        Assert.True(cave.RunUntil(() => cave.Hero.onGround, 200));
        // The fade notices the landing only when it runs again, so one more frame passes before
        // the input is zero.
        cave.Step();
        Assert.Equal(0f, cave.Hero.horizontal);
    }

    [Fact]
    public void Turning_mirrors_the_hero_and_his_children()
    {
        using var cave = new CaveFixture(Floor);
        cave.Settle();
        // This grandchild sits to the right of the hero's centre, so its offset must change sign
        // when a negative X scale mirrors him.
        var holder = cave.Hero.transform.GetChild(0).GetChild(0);
        float right = holder.position.X - cave.Position.X;
        Assert.True(right > 0);
        cave.Hero.PressButtonLeft();
        cave.Step();
        Assert.Equal(-1, cave.Hero.direction);
        Assert.Equal(-1f, cave.Hero.transform.localScale.X);
        Assert.Equal(-right, holder.position.X - cave.Position.X, 4);
    }
}
