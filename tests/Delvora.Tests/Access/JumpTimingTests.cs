/*
 * Places a jump press an exact number of physics steps before a landing or after leaving a ledge,
 * then reads the vertical velocity to see whether the jump was taken. Both tests build their room
 * through Cave, which switches the assist on before the first step. Each disposes of the cave it
 * gets.
 */
using Delvora.Game.Access;
using Delvora.Tests.Player;

namespace Delvora.Tests.Access;

/// <summary>The jump-timing assist on a real floor: buffer and grace time both doubled.</summary>
public class JumpTimingTests
{
    /// <summary>
    /// The floor ends after seven columns and drops five rows, so the hero is still falling when
    /// the latest press comes.
    /// </summary>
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

    static CaveFixture Cave(string[] rows, bool assist)
    {
        var cave = new CaveFixture(rows);
        if (assist)
            AssistSettings.LongerJumpWindows.Write(cave.Engine.Preferences, 1);
        return cave;
    }

    // Eight steps of buffer without the assist, sixteen with it.
    [Theory]
    [InlineData(8, false, true)]
    [InlineData(12, false, false)]
    [InlineData(12, true, true)]
    [InlineData(16, true, true)]
    [InlineData(17, true, false)]
    public void A_press_before_landing_is_kept_for_the_buffer_doubled_by_the_assist(int stepsBeforeLanding, bool assist, bool jumps)
    {
        int landingStep = JumpTests.FramesToLanding() + 1;
        using var cave = Cave(JumpTests.DropRoom, assist);
        // Counts so that the press comes before the step it is meant for. With landing at step 30
        // and a press 8 steps early this is 23: 22 steps run, the button is pressed, and the
        // remaining 8 end exactly on the landing step.
        int pressBefore = landingStep - stepsBeforeLanding + 1;
        cave.Step(pressBefore - 1);
        cave.Hero.PressButtonJump();
        Assert.Equal(assist ? 16 : 8, cave.Hero.goForJump);
        cave.Step(landingStep - pressBefore + 1);
        if (jumps)
            Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        else
            Assert.True(cave.Velocity.Y <= 0.01f, $"jumped with a press {stepsBeforeLanding} steps early");
    }

    // The grace time is 0.1 s (5 steps) without the assist, 0.2 s (10 steps) with it.
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(8, false, false)]
    [InlineData(8, true, true)]
    [InlineData(10, true, true)]
    [InlineData(13, true, false)]
    public void Walking_off_a_ledge_jumps_within_the_grace_time_doubled_by_the_assist(int stepsAfterLeaving, bool assist, bool jumps)
    {
        using var cave = Cave(Ledge, assist);
        cave.Settle();
        cave.Hero.PressButtonRight();
        Assert.True(cave.RunUntil(() => !cave.Hero.canDust, 300));
        // One step fewer, because the step after the press is the one that handles it: for 5, four
        // steps pass, then the press, then the fifth.
        cave.Step(stepsAfterLeaving - 1);
        cave.Hero.PressButtonJump();
        cave.Step();
        if (jumps)
            Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        else
            Assert.True(cave.Velocity.Y < 0, $"a jump {stepsAfterLeaving} steps after the ledge was taken");
    }
}
