/*
 * Runs a moving body and a following camera at 90 frames a second over 50 physics steps a second,
 * and checks the look-ahead and the shake frame by frame. Rig wires both into CameraFollow, and
 * the tests set the body's velocity and read the camera after stepping. Smoothness is judged from
 * poses recorded at drawing time; the shake is isolated by stepping a shaken rig and an
 * undisturbed twin in lockstep and subtracting their positions.
 */
using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Player;

/// <summary>The follow camera's look-ahead (eased, bounded, on top of the follow) and its screen shake.</summary>
public class LookAheadTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// A frame is shorter than a physics step (1.8 frames to a step), so some frames run no
        /// step at all. Interpolation has to cover that unevenness.
        /// </summary>
        public readonly HeadlessHost Host = new(frameSeconds: 1f / 90f);
        public readonly CameraFollow Follow;
        public readonly CameraLookAhead Look;
        public readonly ScreenShake Shake;
        public readonly Rigidbody2D Body;

        /// <summary>
        /// Gravity is switched off for the world and the body, so the velocity a test sets is the
        /// only motion the camera reacts to. The interpolate switch lets one test compare both ways
        /// of drawing.
        /// </summary>
        public Rig(Vector2? horizontal = null, bool withLook = true, bool interpolate = true)
        {
            var e = Host.Engine;
            Physics2D.For(e).gravity = Vector2.Zero;
            Physics2D.For(e).interpolate = interpolate;
            e.BeginBuild();
            var hero = e.CreateObject("Hero");
            Body = hero.AddComponent<Rigidbody2D>();
            Body.gravityScale = 0;
            var cam = e.CreateObject("Camera");
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().aspect = 16f / 9f;
            Follow = cam.AddComponent<CameraFollow>();
            Follow.target = hero.transform;
            Follow.speed = 3f;
            Follow.sensitivity = 0.002f;
            Follow.offset = new Vector3(0, 0, -10);
            Follow.horizontalBarriers = horizontal ?? new Vector2(-1000, 1000);
            Follow.verticalBarriers = new Vector2(-1000, 1000);
            Look = cam.AddComponent(new CameraLookAhead { body = Body });
            Shake = cam.AddComponent<ScreenShake>();
            if (withLook)
                Follow.lookAhead = Look;
            Follow.shake = Shake;
            e.EndBuild();
        }

        public Vector3 Camera => Follow.transform.position;
        public Vector3 Hero => Body.transform.position;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>The running hero's place in the picture (drawn x minus the view's x) on each drawn frame.</summary>
    static List<float> PlaceInPicture(bool interpolate)
    {
        using var rig = new Rig(interpolate: interpolate);
        var recorder = new Physics.PoseRecorder();
        // The order matters: in each recorded frame, index 0 is the hero and index 1 the view, and
        // their difference is his place in the picture.
        recorder.Watched.AddRange([rig.Body.transform, rig.Follow.transform]);
        rig.Host.Engine.Renderer = recorder;
        rig.Body.velocity = new Vector2(5, 0);
        rig.Host.Step(270);
        // Drops the first second of three, while the camera and the look-ahead are still catching
        // up; that drift would count as jerk.
        return recorder.Frames.Skip(90).Select(f => f[0].X - f[1].X).ToList();
    }

    /// <summary>
    /// The largest change between two successive per-frame moves, so steady gliding gives 0
    /// whatever its speed. Positions 0, 0.1, 0.1 make moves of 0.1 and 0 and a jerk of 0.1. It
    /// needs at least three positions, as Max throws on an empty sequence.
    /// </summary>
    static float Jerk(List<float> xs)
    {
        var moves = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        return moves.Zip(moves.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
    }

    [Fact]
    public void The_running_hero_glides_through_the_picture_instead_of_jerking_back_every_other_frame()
    {
        // Steps at 50 a second drawn at 90 frames: drawn where the steps leave him, the hero
        // jumps a step on some frames and none on others while the view glides on.
        float stepped = Jerk(PlaceInPicture(interpolate: false));
        float smooth = Jerk(PlaceInPicture(interpolate: true));
        // At speed 5 a physics step covers 5 / 50 = 0.1 units, drawn whole or not at all, so the
        // uneven drawing must show clearly here. Otherwise the smooth result below would prove
        // nothing.
        Assert.True(stepped > 0.05f, $"the stepped drawing jerks by {stepped}");
        // A tenth of a target pixel (25 to the unit) from frame to frame at most.
        Assert.True(smooth < 0.004f, $"the hero jerks by {smooth} units against the view");
    }

    [Fact]
    public void Running_eases_the_view_ahead_and_standing_eases_it_back_never_past_its_reach()
    {
        using var rig = new Rig();
        var look = rig.Look;
        rig.Body.velocity = new Vector2(5, 0);
        float last = 0, biggestStep = 0;
        for (int i = 0; i < 360; i++)
        {
            rig.Host.Step();
            float x = look.offset.X;
            // Comparing with the previous frame catches any wobble on the way, which a check of
            // the end value alone would miss.
            Assert.True(x >= last - 1e-6f, $"frame {i}: the look-ahead went back while running ({last} → {x})");
            Assert.True(x <= look.aheadDistance + 1e-6f);
            biggestStep = MathF.Max(biggestStep, x - last);
            last = x;
            rig.Body.velocity = new Vector2(5, 0);
        }
        // Eased: no frame covers more than a thirtieth of the reach; settled after four seconds.
        Assert.True(biggestStep < look.aheadDistance / 30f, $"a frame moved the look-ahead by {biggestStep}");
        Assert.InRange(look.offset.X, look.aheadDistance * 0.99f, look.aheadDistance);
        // The camera now leads the hero instead of trailing him.
        Assert.True(rig.Camera.X > rig.Hero.X, $"camera {rig.Camera.X} behind hero {rig.Hero.X}");

        rig.Body.velocity = Vector2.Zero;
        for (int i = 0; i < 360; i++)
        {
            rig.Host.Step();
            Assert.True(look.offset.X <= last + 1e-6f, "the look-ahead grew while standing");
            last = look.offset.X;
        }
        // The easing only approaches zero, so a small remainder is allowed, but no swing to the
        // negative side.
        Assert.InRange(look.offset.X, 0f, 0.02f);
    }

    /// <summary>
    /// The look-down grows linearly with fall speed between two limits: nothing at 3, half of the
    /// 1.8 reach at 7, and the full 1.8 from the upper limit on.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]       // a jump's fall: the view stays level
    [InlineData(-7f, -0.9f)]    // half-way into the band
    [InlineData(-14f, -1.8f)]   // beyond the fastest: held at the full look-down
    public void A_fast_fall_looks_down_in_proportion_to_its_speed(float fall, float settled)
    {
        using var rig = new Rig();
        for (int i = 0; i < 540; i++)
        {
            rig.Body.velocity = new Vector2(0, fall);
            rig.Host.Step();
            // Checked on every frame, so an overshoot that later settles back would still fail.
            Assert.InRange(rig.Look.offset.Y, -rig.Look.downDistance, 0f);
        }
        Assert.Equal(settled, rig.Look.offset.Y, 2);
        Assert.Equal(0f, rig.Look.offset.X, 4);
    }

    [Fact]
    public void The_look_ahead_never_pushes_the_camera_past_the_cave_bounds()
    {
        // View half width 3.6 × 16/9 = 6.4: the centre may not pass 20 − 6.4.
        using var rig = new Rig(horizontal: new Vector2(-20, 20));
        // Set before LateAlignment, which takes half the view off the barriers: the right bound
        // becomes 20 - 6.4 = 13.6.
        rig.Follow.cam!.orthographicSize = 3.6f;
        rig.Follow.LateAlignment();
        float right = rig.Follow.horizontalBarriers.Y;
        // 900 frames are 10 seconds, in which the hero runs about 50 units, far beyond the bound
        // at 13.6. The look-ahead must not add its reach on top of the clamped position.
        for (int i = 0; i < 900; i++)
        {
            rig.Body.velocity = new Vector2(5, 0);
            rig.Host.Step();
            Assert.True(rig.Camera.X <= right + 1e-5f, $"frame {i}: camera at {rig.Camera.X} past {right}");
        }
        Assert.True(rig.Hero.X > right, "the hero never reached the bound, the test proves nothing");
        Assert.Equal(right, rig.Camera.X, 4);
    }

    [Fact]
    public void The_shake_moves_the_picture_by_whole_pixels_and_leaves_the_follow_where_it_was()
    {
        using var still = new Rig();
        using var shaken = new Rig();
        // Both bodies get the same velocity, so follow and look-ahead match and any difference
        // between the cameras comes from the shake.
        still.Body.velocity = shaken.Body.velocity = new Vector2(3, -6);
        shaken.Shake.Shake(3, 14);
        var seen = new HashSet<float>();
        for (int i = 0; i < 14; i++)
        {
            still.Host.Step();
            shaken.Host.Step();
            var d = shaken.Camera - still.Camera;
            float px = d.X * ScreenShake.PixelsPerUnit;
            // The offset in pixels must equal its own rounding, since a shift by part of a pixel
            // would break the pixel grid.
            Assert.Equal(MathF.Round(px), px, 3);
            seen.Add(MathF.Round(px));
        }
        Assert.True(seen.Count >= 3, "the shake did not move the picture to both sides");
        still.Host.Step(3);
        // The twin is stepped equally to stay comparable. Equal positions afterwards show that the
        // follow never took a shaken position as its starting point, which would have left a
        // lasting offset.
        shaken.Host.Step(3);
        Assert.False(shaken.Shake.IsShaking);
        Assert.Equal(still.Camera.X, shaken.Camera.X, 4);
        Assert.Equal(still.Camera.Y, shaken.Camera.Y, 4);
    }

    [Fact]
    public void A_shake_at_strength_zero_does_not_move_the_picture()
    {
        using var still = new Rig();
        using var shaken = new Rig();
        shaken.Shake.strength = 0;
        shaken.Shake.Shake(3, 14);
        for (int i = 0; i < 14; i++)
        {
            still.Host.Step();
            shaken.Host.Step();
            // Compared without tolerance, because even a tiny offset would mean the shake still
            // reaches the camera.
            Assert.Equal(still.Camera, shaken.Camera);
        }
    }
}
