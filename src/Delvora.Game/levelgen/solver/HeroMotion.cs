using Delvora.Game.Player;

namespace Delvora.Game.LevelGen.Solver;

/// <summary>
/// The hero's tuning as the level scene gives it: the controller's own defaults, the values the hero
/// builder sets, his body's size and the world's gravity times his gravity scale.
/// </summary>
public sealed record HeroTuning
{
    public float speed, jumpForce, horizontalJumpForce, decelConst, maxFallSpeed;
    public int jumpGapTime, wallJumpDuration;
    public float maxJumpFallSpeed, fallMultiplier, touchSpeed, jumpSlideTime;
    /// <summary>Gravity on the hero (world gravity times his gravity scale) and the world's own, units/s².</summary>
    public float gravity, worldGravity;
    public float fixedStep = 0.02f;
    /// <summary>The frame time the game runs at (90 frames per second).</summary>
    public float frame = 1f / 90f;
    /// <summary>The hero's mass, and the water's density and drag (its buoyancy effector's own values).</summary>
    public float mass = 1f, waterDensity = 1f, waterDrag = 1f;
    /// <summary>Half the body's width; its top and bottom measured from the origin; half the feet's width.</summary>
    public float halfWidth, bodyTop, soleDepth, feetHalf;
    /// <summary>The body's lower corners are bevelled in to the feet's width over this height.</summary>
    public float soleBevel;

    /// <summary>The tuning of the hero the level builds.</summary>
    public static HeroTuning Game { get; } = FromGame();

    static HeroTuning FromGame()
    {
        var m = new NewPlayerMovement();
        var body = new Delvora.Platform.Physics.Rigidbody2D();
        var water = new Delvora.Platform.Physics.BuoyancyEffector2D();
        const float worldGravity = -9.81f;
        return new HeroTuning
        {
            speed = m.speed,
            jumpForce = m.jumpForce,
            horizontalJumpForce = m.horizontalJumpForce,
            decelConst = m.decelConst,
            maxFallSpeed = m.maxFallSpeed,
            jumpGapTime = m.jumpGapTime,
            wallJumpDuration = m.wallJumpDuration,
            maxJumpFallSpeed = HeroBuilder.MaxJumpFallSpeed,
            fallMultiplier = HeroBuilder.FallMultiplier,
            touchSpeed = HeroBuilder.TouchSpeed,
            jumpSlideTime = HeroBuilder.JumpSlideTime,
            gravity = worldGravity * HeroBuilder.GravityScale,
            mass = body.mass,
            waterDensity = water.density,
            waterDrag = water.linearDrag,
            worldGravity = worldGravity,
            halfWidth = HeroBuilder.BodySize.X / 2,
            bodyTop = HeroBuilder.BodyOffset.Y + HeroBuilder.BodySize.Y / 2,
            soleDepth = HeroBuilder.SoleDepth,
            feetHalf = HeroBuilder.LegsSize.X / 2,
            soleBevel = HeroBuilder.SoleBevelHeight,
        };
    }
}

/// <summary>
/// What the player does, frame by frame: the direction held (−1, 0, 1) before and from
/// <see cref="switchFrame"/>, and the jump button pressed at <see cref="jumpFrame"/> (−1: never)
/// and released at <see cref="releaseFrame"/>.
/// </summary>
public readonly record struct HeroInput(sbyte dir0, int switchFrame, sbyte dir1, int jumpFrame, int releaseFrame = int.MaxValue)
{
    public sbyte Dir(int frame) => frame < switchFrame ? dir0 : dir1;
    public static HeroInput Hold(int dir, int jumpFrame = -1, int releaseFrame = int.MaxValue) =>
        new((sbyte)dir, int.MaxValue, (sbyte)dir, jumpFrame, releaseFrame);
    public static HeroInput Switch(int dir0, int frame, int dir1, int jumpFrame = -1, int releaseFrame = int.MaxValue) =>
        new((sbyte)dir0, frame, (sbyte)dir1, jumpFrame, releaseFrame);
}

/// <summary>How a move begins: where the hero is (his origin), how fast, his input and facing, and what holds him.</summary>
public struct HeroStart
{
    public float x, y, vx, vy, horizontal;
    public int direction;
    /// <summary>He stands on a floor that ends (for a walk off a ledge) where his body, then his feet, pass these x (NaN: it does not end).</summary>
    public bool grounded;
    public float bodyLeavesX, feetLeaveX;
    /// <summary>He hangs at a wall on this side (−1 left, 1 right, 0 none) until he wall-jumps.</summary>
    public int wallSide;
    /// <summary>The direction button already held when the move begins.</summary>
    public sbyte held;
    /// <summary>He starts in water whose surface stands at this height (same frame as <see cref="y"/>).</summary>
    public bool inWater;
    public float waterSurface;
}

/// <summary>
/// The hero's controller and body in free flight, step by step as the level runs them at 90 frames
/// per second: each frame the input, the fixed steps the frame owes (the physics' gravity and move,
/// then the jumps, the jump buffer and the extra fall gravity, then the feet's contacts), then the
/// input ramp and steering, the grace countdown, and at the end of the frame the release decay and
/// the wall-jump lock. Walls and floors other than the one he starts on are the solver's to find.
/// </summary>
public sealed class HeroMotion(HeroTuning t)
{
    public HeroTuning Tuning => t;

    /// <summary>The hero's origin after every fixed step; <paramref name="airborne"/> tells which steps he was off the ground.</summary>
    public void Run(HeroStart s, HeroInput input, int maxSteps, List<(float x, float y)> samples, List<bool>? airborne = null)
    {
        float x = s.x, y = s.y, vx = s.vx, vy = s.vy, h = s.horizontal;
        int dir = s.direction == 0 ? 1 : s.direction;
        bool supported = s.grounded, feetOn = s.grounded, onGround = s.grounded;
        bool onWall = s.wallSide != 0;
        int wallSide = s.wallSide;
        bool canMove = true;
        int goForJump = 0, goForWallJump = 0;
        long step = 0, jumpStep = -1;
        float acc = 0, time = 0;
        float graceEnds = float.NaN;
        bool decel = false;
        float lockLeft = 0;
        bool locking = false;
        sbyte held = s.held;
        int edgeSign = float.IsNaN(s.bodyLeavesX) ? 0 : MathF.Sign(s.bodyLeavesX - s.x);

        for (int f = 0; samples.Count < maxSteps; f++)
        {
            // ----- input
            sbyte want = input.Dir(f);
            if (want != held)
            {
                if (held != 0)
                {
                    held = 0;
                    decel = true;
                    DecelPass();
                }
                held = want;
            }
            if (f == input.jumpFrame)
            {
                goForJump = t.jumpGapTime;
                goForWallJump = t.jumpGapTime;
            }
            if (f == input.releaseFrame && f > input.jumpFrame && input.jumpFrame >= 0)
            {
                goForJump = 0;
                if (vy > 0)
                    vy *= 0.5f;
            }

            time += t.frame;
            acc += t.frame;
            while (acc >= t.fixedStep - 1e-6f && samples.Count < maxSteps)
            {
                acc -= t.fixedStep;
                step++;
                // physics: gravity, and in water the lift of the part of his body under the surface and its drag
                float ax = 0, ay = t.gravity;
                if (s.inWater)
                {
                    float bodyHeight = t.bodyTop + t.soleDepth;
                    float under = Math.Clamp(s.waterSurface - (y - t.soleDepth), 0, bodyHeight);
                    float share = under / bodyHeight;
                    ay += -t.gravity * t.waterDensity * under * 2 * t.halfWidth / t.mass;
                    ax -= vx * t.waterDrag * share;
                    ay -= vy * t.waterDrag * share;
                }
                vx += ax * t.fixedStep;
                if (supported)
                    vy = 0;
                else
                    vy += ay * t.fixedStep;
                x += vx * t.fixedStep;
                if (!supported)
                    y += vy * t.fixedStep;
                if (supported && edgeSign != 0 && (x - s.bodyLeavesX) * edgeSign > 0)
                    supported = false;
                // fixed update: jumps
                if (onGround && goForJump > 0)
                {
                    goForWallJump = 0;
                    goForJump = 0;
                    onGround = false;
                    supported = false;
                    jumpStep = step;
                    vy = t.jumpForce;
                }
                else if (!onGround && onWall && goForWallJump >= 1)
                {
                    goForWallJump = 0;
                    goForJump = 0;
                    lockLeft = t.wallJumpDuration;
                    locking = true;
                    LockPass();
                    dir = -dir;
                    vx = t.horizontalJumpForce * 50f * t.fixedStep * -wallSide;
                    vy = t.jumpForce / 1.2f;
                    onWall = false;
                    wallSide = 0;
                }
                if (goForJump > 0)
                    goForJump--;
                if (goForWallJump > 0)
                    goForWallJump--;
                if (vy > t.maxJumpFallSpeed && vy < 0)
                    vy += t.worldGravity * t.fallMultiplier * t.fixedStep;
                // feet contacts (the two steps after a ground jump still see the floor he left)
                bool feetNow = supported && (edgeSign == 0 || (x - s.feetLeaveX) * edgeSign <= 0);
                if (feetNow && !(jumpStep >= 0 && step - jumpStep <= 1))
                    onGround = true;
                if (feetOn && !feetNow)
                    graceEnds = time + t.jumpSlideTime;
                feetOn = feetNow;
                samples.Add((x, y));
                airborne?.Add(!supported);
            }

            // ----- frame: input ramp, slide and steering
            if (held < 0)
            {
                if (h > 0)
                    h = 0;
                h = MathF.Max(h - t.touchSpeed * t.frame, -1f);
            }
            else if (held > 0)
            {
                if (h < 0)
                    h = 0;
                h = MathF.Min(h + t.touchSpeed * t.frame, 1f);
            }
            if (onWall && !onGround && vy < t.maxFallSpeed && wallSide == dir)
                vy = t.maxFallSpeed;
            if (canMove || onGround)
            {
                if (h * dir < 0)
                    dir = -dir;
                vx += (t.speed * h - vx) * 0.5f;
                if (onWall && MathF.Sign(vx) == wallSide)
                    vx = 0;
            }
            // ----- timed routines: the grace countdown, then the end-of-frame passes
            if (!float.IsNaN(graceEnds) && time >= graceEnds - 1e-5f)
            {
                onGround = false;
                graceEnds = float.NaN;
            }
            if (decel)
                DecelPass();
            if (locking)
                LockPass();
        }

        void DecelPass()
        {
            if (!onGround && h != 0 && held == 0)
                h += (0 - h) * t.decelConst;
            else
            {
                h = 0;
                decel = false;
            }
        }

        void LockPass()
        {
            if (lockLeft <= 0)
            {
                canMove = true;
                locking = false;
                return;
            }
            if (onGround)
            {
                lockLeft = 0;
                canMove = true;
                return;
            }
            if (vx * dir < 0)
                dir = -dir;
            lockLeft -= 1;
            canMove = false;
        }
    }
}
