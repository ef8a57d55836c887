/*
 * Puts the hero beside real walls and checks what touching them does to his fall, his jump and his
 * steering. Most tests start from Beside, which writes his position directly, and then step frames
 * so that the casts can set rightWall, leftWall and onWall. A wall jump clears canMove, and the
 * last tests follow the ways it comes back: after wallJumpDuration frames, on landing, or by
 * holding towards a wall still touched. Many checks rest on exact frame counts, so an added or
 * removed step changes what they show.
 */
using System.Numerics;
using Delvora.Game.Player;

namespace Delvora.Tests.Player;

/// <summary>Wall checks, the wall slide, wall jumps and the steering lock, against real walls.</summary>
public class WallTests
{
    // A tall open room, walls at columns 0 and 11, floor at row 0.
    static readonly string[] Room =
    [
        "############",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#....H.....#",
        "#..........#",
        "############",
    ];

    const float Cell = CaveFixture.Cell;
    /// <summary>
    /// The faces are the inner edges of the walls: the right wall begins at column 11, while column
    /// 0 ends at 1 * Cell.
    /// </summary>
    const float RightWallFace = 11 * Cell;
    const float LeftWallFace = 1 * Cell;
    /// <summary>
    /// Distance from the hero's centre to his flank. Every placement beside a wall is computed from
    /// it, so it has to agree with the width of his body.
    /// </summary>
    const float HalfWidth = 0.27f;

    /// <summary>The hero in the air, his flank 0.02 from a wall face, before any frame has run.</summary>
    static CaveFixture Beside(string side, float height = 7 * Cell)
    {
        var cave = new CaveFixture(Room);
        // His centre goes 0.28 from the face, half his width plus 0.01, so he is near the wall
        // without overlapping it.
        float x = side switch
        {
            "right" => RightWallFace - HalfWidth - 0.01f,
            "left" => LeftWallFace + HalfWidth + 0.01f,
            _ => throw new ArgumentException(side),
        };
        // The floor's top is at 1 * Cell, so the default height of seven cells leaves room to
        // fall. The wall flags are not yet set for this place; callers step first.
        cave.Hero.transform.position = new Vector3(x, height, 0);
        return cave;
    }

    [Theory]
    [InlineData("right", true, false)]
    [InlineData("left", false, true)]
    public void The_slanted_casts_find_a_wall_beside_the_hero(string side, bool right, bool left)
    {
        using var cave = Beside(side);
        cave.Step();
        Assert.Equal(right, cave.Hero.rightWall);
        Assert.Equal(left, cave.Hero.leftWall);
        Assert.True(cave.Hero.onWall);
    }

    [Fact]
    public void Standing_on_open_floor_finds_no_wall()
    {
        using var cave = new CaveFixture(Room);
        cave.Settle();
        Assert.False(cave.Hero.onWall);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_slide_caps_the_fall_only_when_facing_the_wall(bool facingWall)
    {
        using var cave = Beside("right");
        // He starts out facing right, towards this wall, so one Flip turns him away from it.
        if (!facingWall)
            cave.Hero.Flip();
        cave.Step(15);
        Assert.False(cave.Hero.onGround);
        Assert.True(cave.Hero.onWall);
        // The sound flag needs only the wall contact in the air, so it is checked in both cases;
        // the cap and the dust also need him to face the wall.
        Assert.True(cave.Hero.isWallSoundOn);
        if (facingWall)
        {
            // maxFallSpeed is a signed velocity, compared with Velocity.Y as it stands.
            Assert.Equal(cave.Hero.maxFallSpeed, cave.Velocity.Y, 4);
            Assert.True(cave.Hero.wallDustRight!.activeSelf);
        }
        else
        {
            Assert.True(cave.Velocity.Y < -5f, $"the fall was capped facing away (vy {cave.Velocity.Y})");
            Assert.False(cave.Hero.wallDustRight!.activeSelf);
        }
        Assert.False(cave.Hero.wallDustLeft!.activeSelf);
    }

    [Theory]
    [InlineData("right", -6f, -1)]
    [InlineData("left", 6f, 1)]
    [InlineData("both", -6f, -1)]
    public void A_wall_jump_pushes_away_at_six_and_ten(string side, float vx, int facing)
    {
        using var cave = Beside(side == "left" ? "left" : "right");
        if (side == "both")
        {
            // A gap 0.02 wider than the hero: both casts touch a wall.
            var p = cave.Position;
            // The added block is 1 wide and ends at p.X - 0.28, so he has 0.01 free on each side.
            cave.AddWall(p.X - HalfWidth - 0.01f - 1f, 0, 1f, 20f);
        }
        cave.Step(10);
        Assert.False(cave.Hero.onGround);
        Assert.Equal(side != "left", cave.Hero.rightWall);
        Assert.Equal(side != "right", cave.Hero.leftWall);

        cave.Hero.PressButtonJump();
        cave.Step();

        // With both walls touched the result is the same as for the right wall alone: he is pushed
        // left.
        Assert.Equal(vx, cave.Velocity.X, 4);
        // The rise is weaker than a ground jump's full jumpForce; a jumpForce of 12 gives the ten
        // in the test's name.
        Assert.Equal(cave.Hero.jumpForce / 1.2f, cave.Velocity.Y, 4);
        // He faces where he flies, whichever way he faced on the wall.
        Assert.Equal(facing, cave.Hero.direction);
        Assert.False(cave.Hero.canMove);
    }

    [Fact]
    public void A_jump_pressed_just_before_reaching_a_wall_becomes_a_wall_jump()
    {
        using var cave = Beside("right");
        var p = cave.Position;
        // Moving him 0.2 back leaves 0.21 between flank and wall, out of reach of the casts, as
        // the next check confirms.
        cave.Hero.transform.position = p with { X = p.X - 0.2f };
        cave.Step();
        Assert.False(cave.Hero.onWall);
        cave.Hero.PressButtonJump();
        // The button is let go before the wall is reached, so the remembered press has to cause
        // the jump, not a held button.
        cave.Hero.UnPressButtonJump();
        cave.Hero.PressButtonRight();
        // Right is held, so a velocity below -1 can only come from the push off the wall.
        Assert.True(cave.RunUntil(() => cave.Velocity.X < -1f, 8), "no wall jump within the buffer");
        Assert.Equal(-1, cave.Hero.direction);
    }

    [Fact]
    public void Standing_beside_a_wall_takes_the_ground_jump()
    {
        // Puts his soles 0.01 above the floor, so that he settles standing while still touching
        // the wall.
        using var cave = Beside("right", height: 1 * Cell + HeroBuilder.SoleDepth + 0.01f);
        cave.Settle();
        Assert.True(cave.Hero.onWall);
        cave.Hero.PressButtonJump();
        cave.Step();
        // The full jumpForce, not divided by 1.2, and an unchanged direction tell the ground jump
        // from a wall jump.
        Assert.Equal(cave.Hero.jumpForce, cave.Velocity.Y, 3);
        Assert.Equal(1, cave.Hero.direction);
    }

    [Fact]
    public void The_lock_holds_steering_for_five_frames_then_gives_it_back()
    {
        using var cave = Beside("right");
        cave.Step(10);
        cave.Hero.PressButtonJump();
        cave.Step();
        cave.Hero.PressButtonRight();
        int locked = 0;
        while (!cave.Hero.canMove)
        {
            // Steering is off: holding right does not turn him back towards the wall.
            Assert.Equal(-1, cave.Hero.direction);
            cave.Step();
            locked++;
            Assert.True(locked < 20, "the lock never ended");
        }
        // The jump's own frame plus the frames counted here: five frames' updates steered nothing.
        Assert.Equal(cave.Hero.wallJumpDuration, locked + 1);
    }

    [Fact]
    public void Landing_during_the_lock_gives_control_back_at_once()
    {
        using var cave = Beside("right", height: 3 * Cell);
        // 400 frames is longer than the 200 the fall may take, so the lock cannot run out by
        // itself before he lands.
        cave.Hero.wallJumpDuration = 400;
        cave.Step(2);
        Assert.True(cave.Hero.onWall && !cave.Hero.onGround);
        cave.Hero.PressButtonJump();
        cave.Step();
        int frames = 0;
        while (!cave.Hero.onGround)
        {
            Assert.False(cave.Hero.canMove);
            cave.Step();
            Assert.True(++frames < 200, "never landed");
        }
        // More than ten frames in the air also outlasts the usual five-frame lock, so the longer
        // one was really in force.
        Assert.True(frames > 10, "landed too soon to show the lock");
        Assert.True(cave.Hero.canMove);
    }

    /// <summary>
    /// Plays the same two frames after a wall jump with or without right held, and returns the
    /// vertical speed at the end. The speed is read before the fixture is disposed.
    /// </summary>
    static float RiseAfterTwoFrames(bool holdTowardsWall, out bool canMoveAfterOne, out bool canMoveAfterTwo)
    {
        // In a gap narrower than the hero's reach he keeps touching the wall after the jump.
        using var cave = Beside("right");
        var p = cave.Position;
        cave.AddWall(p.X - HalfWidth - 0.01f - 1f, 0, 1f, 20f);
        cave.Step(5);
        // Right goes down before the jump, so it is already held at the first pass.
        if (holdTowardsWall)
            cave.Hero.PressButtonRight();
        cave.Hero.PressButtonJump();
        cave.Step();
        canMoveAfterOne = cave.Hero.canMove;
        cave.Step();
        canMoveAfterTwo = cave.Hero.canMove;
        return cave.Velocity.Y;
    }

    [Fact]
    public void Holding_towards_the_wall_still_touched_ends_the_lock_at_the_third_pass()
    {
        float held = RiseAfterTwoFrames(true, out bool heldOne, out bool heldTwo);
        float free = RiseAfterTwoFrames(false, out bool freeOne, out bool freeTwo);

        // Passes: one at the jump, one at the end of each frame; the third ends the lock.
        Assert.False(heldOne);
        Assert.True(heldTwo);
        Assert.False(freeOne);
        Assert.False(freeTwo);
        // Both runs share the same jump and gravity, so their ratio isolates the cost of ending
        // the lock: one cut of five per cent, such as 8 to 7.6.
        Assert.Equal(free * 0.95f, held, 3);
    }
}
