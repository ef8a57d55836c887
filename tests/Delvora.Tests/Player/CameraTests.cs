/*
 * Checks the camera components by building tiny scenes on a headless host, stepping frames by hand
 * and comparing the results with worked numbers. Rig and ZoomRig fill in the component fields
 * between BeginBuild and EndBuild; a test then steps the host or calls LateAlignment directly. The
 * fitting test builds its own scene and installs CoverWatch as the engine's renderer. The compass
 * tests need no engine, because the angle comes from a static function.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Player;

/// <summary>Notes on every drawn frame whether the cover is up.</summary>
sealed class CoverWatch(GameObject cover) : IRenderer
{
    public readonly List<bool> CoverShown = new();

    /// <summary>
    /// Samples the cover at the moment of drawing; looking at it after the step could not tell what
    /// the picture had contained.
    /// </summary>
    public void Render(Engine engine) => CoverShown.Add(cover.activeInHierarchy);
}

/// <summary>The follow camera, its bounds and alignment, the fall zoom, the pixel-perfect fitting and the compass.</summary>
public class CameraTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly CameraFollow Follow;
        public readonly Camera Camera;
        public readonly Transform Target;

        /// <summary>
        /// Barriers left null become ±1000, far beyond the targets used with them, so they cannot
        /// disturb a test that is not about them. The fixed 16:9 aspect gives the half width of 3.6
        /// × 16/9 = 6.4 that the alignment tests expect.
        /// </summary>
        public Rig(Vector3 camera, Vector3 target, float speed, float sensitivity, Vector2? horizontal = null, Vector2? vertical = null)
        {
            var e = Host.Engine;
            e.BeginBuild();
            Target = e.CreateObject("Target").transform;
            Target.position = target;
            var cam = e.CreateObject("Camera");
            cam.transform.position = camera;
            Camera = cam.AddComponent<Camera>();
            Camera.aspect = 16f / 9f;
            Follow = cam.AddComponent<CameraFollow>();
            Follow.target = Target;
            Follow.speed = speed;
            Follow.sensitivity = sensitivity;
            Follow.offset = new Vector3(0, 0, -10);
            Follow.horizontalBarriers = horizontal ?? new Vector2(-1000, 1000);
            Follow.verticalBarriers = vertical ?? new Vector2(-1000, 1000);
            e.EndBuild();
        }

        public Vector3 Position => Follow.transform.position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_step_grows_with_the_square_of_the_distance()
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(2, 0, 0), speed: 1f, sensitivity: 0f);
        rig.Host.Step();
        // t = 2 × 1 × 0.02 = 0.04 of the way.
        Assert.Equal(0.08f, rig.Position.X, 4);
        Assert.Equal(-10f, rig.Position.Z, 4);
    }

    [Fact]
    public void A_far_camera_snaps_to_the_target_in_one_frame()
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(80, 30, 0), speed: 1f, sensitivity: 0f);
        // The distance is about 85.4, so the fraction is 85.4 × 1 × 0.02 ≈ 1.7. It has to be
        // capped at 1, or the camera would overshoot the target.
        rig.Host.Step();
        Assert.Equal(new Vector3(80, 30, -10), rig.Position);
    }

    [Fact]
    public void Near_a_still_target_the_camera_stops_once_its_step_is_below_the_sensitivity()
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(1, 0, 0), speed: 2f, sensitivity: 0.01f);
        // 400 frames are plenty to come to rest: d² × 2 × 0.02 drops below 0.01 once d is under
        // 0.5, so the camera halts about half a unit short.
        rig.Host.Step(400);
        float stopped = rig.Position.X;
        Assert.True(stopped < 1f, "the camera reached the target exactly");
        // The next step it would take: d² × speed × dt.
        float d = 1f - stopped;
        Assert.True(d * d * 2f * 0.02f < 0.01f);
        rig.Host.Step(50);
        Assert.Equal(stopped, rig.Position.X);
    }

    [Theory]
    [InlineData(-50f, 0f, -5f, 0f)]
    [InlineData(50f, 0f, 5f, 0f)]
    [InlineData(0f, -50f, 0f, -3f)]
    [InlineData(0f, 50f, 0f, 3f)]
    public void The_camera_centre_stays_inside_the_barriers(float tx, float ty, float x, float y)
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(tx, ty, 0), speed: 100f, sensitivity: 0f,
            horizontal: new Vector2(-5, 5), vertical: new Vector2(-3, 3));
        // The fraction is 50 × 100 × 0.02 = 100, capped to the whole way, so the first frame
        // already reaches the barrier. The other frames show that the clamp holds while the target
        // stays outside.
        rig.Host.Step(3);
        Assert.Equal(x, rig.Position.X, 4);
        Assert.Equal(y, rig.Position.Y, 4);
    }

    [Fact]
    public void Alignment_snaps_and_narrows_the_edge_barriers_once_by_half_the_view()
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(-40, 40, 0), speed: 1f, sensitivity: 0f,
            horizontal: new Vector2(-20, 20), vertical: new Vector2(-10, 10));
        // Called without stepping, so the snap is this call's own work. With half sizes 6.4 and
        // 3.6 the barriers become ±13.6 and ±6.4, and the target at (-40, 40) puts the camera in
        // the corner (-13.6, 6.4).
        rig.Follow.LateAlignment();
        float w = 3.6f * 16f / 9f;
        Assert.Equal(new Vector2(-20 + w, 20 - w), rig.Follow.horizontalBarriers);
        Assert.Equal(new Vector2(-10 + 3.6f, 10 - 3.6f), rig.Follow.verticalBarriers);
        Assert.Equal(new Vector3(-20 + w, 10 - 3.6f, -10), rig.Position);
    }

    [Fact]
    public void A_room_narrower_than_the_view_holds_the_camera_on_its_upper_bounds()
    {
        using var rig = new Rig(new Vector3(0, 0, -10), new Vector3(0, 0, 0), speed: 1f, sensitivity: 0f,
            horizontal: new Vector2(-2, 2), vertical: new Vector2(-1, 1));
        // Narrowing crosses the bounds: -2 + 6.4 = 4.4 against 2 - 6.4 = -4.4, and vertically 2.6
        // against -2.6. The upper bound must win, and Math.Clamp would throw on such a pair.
        rig.Follow.LateAlignment();
        rig.Host.Step();
        Assert.Equal(rig.Follow.horizontalBarriers.Y, rig.Position.X, 4);
        Assert.Equal(rig.Follow.verticalBarriers.Y, rig.Position.Y, 4);
        Assert.True(rig.Follow.horizontalBarriers.X > rig.Follow.horizontalBarriers.Y);
    }

    sealed class ZoomRig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly Rigidbody2D Body;
        public readonly Camera Camera;

        public ZoomRig(float scaler)
        {
            var e = Host.Engine;
            // Without gravity the body keeps the velocity a test assigns, so the expected size can
            // be calculated.
            Physics2D.For(e).gravity = Vector2.Zero;
            e.BeginBuild();
            var hero = e.CreateObject("Hero");
            Body = hero.AddComponent<Rigidbody2D>();
            var cam = e.CreateObject("Camera");
            Camera = cam.AddComponent<Camera>();
            var zoom = cam.AddComponent<cameraZoom>();
            zoom.scaler = scaler;
            zoom.playerRb = Body;
            zoom.virtualCamera = Camera;
            e.EndBuild();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_steady_fall_widens_the_view_to_its_speed_times_the_scaler()
    {
        using var rig = new ZoomRig(0.05f);
        rig.Body.velocity = new Vector2(0, -10);
        // The size eases towards 3.6 + 10 × 0.05 = 4.1; 400 frames bring it within the three
        // compared decimals.
        rig.Host.Step(400);
        Assert.Equal(3.6f + 10 * 0.05f, rig.Camera.orthographicSize, 3);
    }

    [Fact]
    public void Rising_keeps_the_zoom_and_standing_eases_it_back_to_the_base_size()
    {
        using var rig = new ZoomRig(0.05f);
        rig.Body.velocity = new Vector2(0, -10);
        rig.Host.Step(100);
        float zoomed = rig.Camera.orthographicSize;

        rig.Body.velocity = new Vector2(0, 8);
        rig.Host.Step(50);
        Assert.Equal(zoomed, rig.Camera.orthographicSize);

        rig.Body.velocity = Vector2.Zero;
        rig.Host.Step();
        // One frame closes 0.05 of the gap to 3.6, so 400 more leave 0.95 to the power 400 of it,
        // far below the tolerance.
        Assert.Equal(zoomed + (3.6f - zoomed) * 0.05f, rig.Camera.orthographicSize, 4);
        rig.Host.Step(400);
        Assert.Equal(3.6f, rig.Camera.orthographicSize, 3);
    }

    /// <summary>
    /// The rows follow from the 720-pixel window height: the reference height is 360 × dpi (0.4
    /// gives 144), the width is 16/9 of that (256), and the pixels per unit are the height over 7.2
    /// units of view (144 / 7.2 = 20).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 180, 320, 25)]
    [InlineData(0.4f, 144, 256, 20)]
    [InlineData(0.3f, 108, 192, 15)]
    public void The_fitting_sets_the_reference_resolution_from_the_stored_DPI_and_finds_the_pixels_per_unit(float dpi, int refY, int refX, int ppu)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Preferences.SetFloat(PrefKeys.Dpi, dpi);
        e.BeginBuild();
        var cam = e.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.aspect = 16f / 9f;
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.horizontalBarriers = new Vector2(-100, 100);
        follow.verticalBarriers = new Vector2(-50, 50);
        var cover = e.CreateObject("Cover");
        var fit = cam.AddComponent<DPICorrection>();
        fit.pixelPerfect = ppc;
        fit.camera = camera;
        fit.blackScreen = cover;
        fit.targetOrthoSize = 3.6f;
        fit.maxPPU = 100;
        fit.camFollow = follow;
        e.EndBuild();

        // Raised by hand, so that the single false recorded below proves the fitting took the
        // cover down before the first draw.
        cover.SetActive(true);
        var seen = new CoverWatch(cover);
        e.Renderer = seen;
        host.Step();
        // Fitted before the first picture: no frame is drawn behind the black cover.
        Assert.True(fit.fitted);
        Assert.Equal([false], seen.CoverShown);
        Assert.Equal(dpi, Screen.Of(e).resolutionScalingFixedDPIFactor);
        Assert.Equal(refY, ppc.refResolutionY);
        Assert.Equal(refX, ppc.refResolutionX);
        Assert.Equal(ppu, ppc.assetsPPU);
        Assert.Equal(3.6f, camera.orthographicSize, 4);
        // The barriers keep the whole view on the cave: the view fills the 1280 x 720 window at a
        // whole scale, so at a render scale whose reference does not divide the window it is a
        // little larger than the reference (213 x 120 at 0.3 rather than 192 x 108).
        var view = WorldView.For(camera);
        // Integer division finds the largest whole scale that fits both ways: at 0.3, 1280 / 192
        // and 720 / 108 both give 6, hence a view 1280 / 6 = 213 wide.
        int scale = Math.Min(1280 / refX, 720 / refY);
        Assert.Equal((1280 / scale, 720 / scale), (view.targetWidth, view.targetHeight));
        float half = view.worldWidth / 2;
        Assert.Equal(-100 + half, follow.horizontalBarriers.X, 3);
        Assert.Equal(100 - half, follow.horizontalBarriers.Y, 3);
    }

    /// <summary>
    /// The expected angle is the direction to the target, anticlockwise from the right over 0 to
    /// 360, minus 45. It is measured from a point 2.21 above the camera: a target straight below
    /// gives 270 - 45 = 225, and one exactly on the point counts as direction 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 45f)]
    [InlineData(0f, -10f, 225f)]
    [InlineData(10f, 2.21f, -45f)]
    [InlineData(-10f, 2.21f, 135f)]
    [InlineData(0f, 2.21f, -45f)]
    public void The_compass_arrow_points_at_its_target(float tx, float ty, float degrees)
    {
        Assert.Equal(degrees, CompassGuide.ArrowAngle(Vector3.Zero, new Vector3(tx, ty, 0), 0f), 3);
    }

    [Fact]
    public void The_compass_reference_point_sits_off_the_camera_by_its_deviation()
    {
        // Straight above the reference point, which is xDeviation right of the camera.
        Assert.Equal(45f, CompassGuide.ArrowAngle(new Vector3(5, 1, -10), new Vector3(7, 20, 0), 2f), 3);
    }
}
