using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

/// <summary>Notes where chosen transforms stand while the frame is drawn.</summary>
sealed class PoseRecorder : IRenderer
{
    public readonly List<Transform> Watched = new();
    public readonly List<Vector3[]> Frames = new();

    public void Render(Engine engine) => Frames.Add(Watched.Select(t => t.position).ToArray());
}

/// <summary>Reads a body's transform in every frame update and steers by it, so a drawn pose left behind would change the run.</summary>
sealed class Steerer : Component
{
    public Rigidbody2D? body;

    protected override void Update()
    {
        var p = transform.position;
        body!.velocity = new Vector2(2f - p.X * 0.5f, body.velocity.Y);
    }
}

/// <summary>Moves its object by game code in every fixed step, as a chaser does; <see cref="jumpAtStep"/> puts it far away once.</summary>
sealed class StepMover : Component
{
    public Vector3 perStep = new(0.05f, 0, 0);
    public long jumpAtStep = -1;
    public Vector3 jumpTo;

    protected override void FixedUpdate()
    {
        transform.position = Time.fixedStepCount == jumpAtStep ? jumpTo : transform.position + perStep;
    }
}

/// <summary>Bodies drawn between their last two physics steps, without any change to the simulation.</summary>
public class InterpolationTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 1f / 90f);
        public readonly Rigidbody2D Body;
        public readonly Transform Child;
        public readonly PoseRecorder Recorder = new();
        /// <summary>The body's position at the end of every fixed step.</summary>
        public readonly List<Vector2> Steps = new();

        public Rig(bool interpolate = true, bool steer = false)
        {
            var e = Host.Engine;
            Physics2D.For(e).interpolate = interpolate;
            e.BeginBuild();
            var go = e.CreateObject("Stone");
            Body = go.AddComponent<Rigidbody2D>();
            Body.velocity = new Vector2(5f, 4f);
            if (steer)
                go.AddComponent(new Steerer { body = Body });
            Child = e.CreateObject("Shine", go.transform).transform;
            Child.localPosition = new Vector3(0.5f, 0.25f, 0);
            e.EndBuild();
            Recorder.Watched.Add(go.transform);
            Recorder.Watched.Add(Child);
            e.Renderer = Recorder;
            e.FixedStepEnded += () => Steps.Add(Body.position);
        }

        public Vector2 Drawn(int frame) => new(Recorder.Frames[frame][0].X, Recorder.Frames[frame][0].Y);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_moving_body_is_drawn_between_its_last_two_steps_as_far_as_the_clock_has_gone()
    {
        using var rig = new Rig();
        var time = rig.Host.Engine.Time;
        var drawnXs = new List<float>();
        for (int frame = 0; frame < 45; frame++)
        {
            rig.Host.Step();
            if (rig.Steps.Count < 2)
                continue;
            var drawn = rig.Drawn(frame);
            var from = rig.Steps[^2];
            var to = rig.Steps[^1];
            var expected = Vector2.Lerp(from, to, time.interpolationAlpha);
            Assert.Equal(expected.X, drawn.X, 5);
            Assert.Equal(expected.Y, drawn.Y, 5);
            Assert.InRange(drawn.X, from.X - 1e-5f, to.X + 1e-5f);
            // Outside the drawing the transform is where the simulation put it.
            Assert.Equal(to, new Vector2(rig.Body.transform.position.X, rig.Body.transform.position.Y));
            drawnXs.Add(drawn.X);
        }
        // At 90 frames a second and 50 steps, every frame shows the body further on by about the same amount.
        var moves = drawnXs.Zip(drawnXs.Skip(1), (a, b) => b - a).ToList();
        float perFrame = 5f / 90f;
        Assert.All(moves, m => Assert.InRange(m, perFrame * 0.8f, perFrame * 1.2f));
    }

    [Fact]
    public void Children_are_drawn_with_their_body_and_put_back_after()
    {
        using var rig = new Rig();
        rig.Host.Step(20);
        var frame = rig.Recorder.Frames[^1];
        var bodyMove = frame[0] - rig.Body.transform.position;
        Assert.NotEqual(Vector3.Zero, bodyMove);
        Assert.Equal(bodyMove.X, (frame[1] - rig.Child.position).X, 5);
        Assert.Equal(bodyMove.Y, (frame[1] - rig.Child.position).Y, 5);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), rig.Child.localPosition);
    }

    [Fact]
    public void Positions_after_many_steps_are_identical_with_and_without_drawing_between_steps()
    {
        using var smooth = new Rig(interpolate: true, steer: true);
        using var plain = new Rig(interpolate: false, steer: true);
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // Frames of uneven length: every kind of share between steps gets drawn.
            float dt = 1f / (30 + rng.Next(120));
            smooth.Host.FrameSeconds = plain.Host.FrameSeconds = dt;
            smooth.Host.Step();
            plain.Host.Step();
        }
        Assert.Equal(plain.Steps, smooth.Steps);
        Assert.True(smooth.Steps.Count > 200, $"{smooth.Steps.Count} steps");
        // And drawing did happen between steps in the smooth run.
        Assert.Contains(smooth.Recorder.Frames.Zip(plain.Recorder.Frames), f => f.First[0] != f.Second[0]);
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("body")]
    public void A_teleport_is_drawn_at_its_new_place_and_never_smeared_from_the_old(string how)
    {
        using var rig = new Rig();
        rig.Host.Step(20);
        var place = new Vector2(40f, -12f);
        if (how == "transform")
            rig.Body.transform.position = new Vector3(place, 0);
        else
            rig.Body.position = place;
        int first = rig.Recorder.Frames.Count;
        rig.Host.Step(12);
        for (int f = first; f < rig.Recorder.Frames.Count; f++)
        {
            var drawn = rig.Drawn(f);
            // At most a couple of steps' travel from the new place: nothing between there and the old one.
            Assert.True(Vector2.Distance(drawn, place) < 1.2f, $"frame {f - first} after the teleport drawn at {drawn}");
        }
    }

    [Fact]
    public void A_teleport_in_a_frame_without_a_step_is_drawn_where_it_was_put()
    {
        using var rig = new Rig();
        var time = rig.Host.Engine.Time;
        rig.Host.Step(10);
        // Find a frame that will run no step, then move the body before it draws.
        rig.Host.FrameSeconds = 0.001f;
        rig.Body.transform.position = new Vector3(-7f, 3f, 0);
        long steps = time.fixedStepCount;
        rig.Host.Step();
        Assert.Equal(steps, time.fixedStepCount);
        Assert.Equal(new Vector2(-7f, 3f), rig.Drawn(rig.Recorder.Frames.Count - 1));
        Assert.Equal(new Vector2(-7f, 3f), rig.Body.drawnPosition);
    }

    static (HeadlessHost host, StepMover mover, PoseRecorder recorder) Chaser()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        var go = e.CreateObject("Ghost");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var mover = go.AddComponent<StepMover>();
        var recorder = new PoseRecorder();
        recorder.Watched.Add(go.transform);
        e.Renderer = recorder;
        return (host, mover, recorder);
    }

    [Fact]
    public void A_body_moved_by_its_own_code_in_every_step_glides_between_its_steps_too()
    {
        var (host, mover, recorder) = Chaser();
        using var _ = host;
        host.Step(90);
        var xs = recorder.Frames.Skip(10).Select(f => f[0].X).ToList();
        var moves = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        // 0.05 a step at 50 steps a second is 0.0278 a frame at 90 frames.
        Assert.All(moves, m => Assert.InRange(m, 0.05f * 50f / 90f * 0.8f, 0.05f * 50f / 90f * 1.2f));
        Assert.Equal(mover.transform.position.X, 0.05f * host.Engine.Time.fixedStepCount, 3);
    }

    [Fact]
    public void A_jump_made_in_a_step_by_game_code_is_drawn_at_once_where_it_lands()
    {
        var (host, mover, recorder) = Chaser();
        using var _ = host;
        host.Step(20);
        mover.jumpAtStep = host.Engine.Time.fixedStepCount + 1;
        mover.jumpTo = new Vector3(-30, 12, 0);
        int first = recorder.Frames.Count;
        host.Step(10);
        int landed = recorder.Frames.FindIndex(first, f => f[0].X < -20f);
        Assert.True(landed >= first, "the jump never showed");
        // Every frame from the jump on is drawn at the new place or beyond; none on the way there.
        for (int f = landed; f < recorder.Frames.Count; f++)
            Assert.True(Vector3.Distance(recorder.Frames[f][0], new Vector3(-30, 12, 0)) < 0.5f, $"frame {f - first} drawn at {recorder.Frames[f][0]}");
        for (int f = first; f < landed; f++)
            Assert.True(recorder.Frames[f][0].X > 0, $"frame {f - first} drawn on the way, at {recorder.Frames[f][0]}");
    }

    [Fact]
    public void A_body_at_rest_and_a_fixed_one_are_drawn_where_they_are()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        var still = e.CreateObject("Still").AddComponent<Rigidbody2D>();
        still.gravityScale = 0f;
        still.transform.position = new Vector3(1, 2, 0);
        var wall = e.CreateObject("Wall").AddComponent<Rigidbody2D>();
        wall.bodyType = RigidbodyType2D.Static;
        wall.transform.position = new Vector3(-3, 0, 0);
        var recorder = new PoseRecorder();
        recorder.Watched.AddRange([still.transform, wall.transform]);
        e.Renderer = recorder;
        host.Step(30);
        Assert.All(recorder.Frames, f => Assert.Equal(new Vector3(1, 2, 0), f[0]));
        Assert.All(recorder.Frames, f => Assert.Equal(new Vector3(-3, 0, 0), f[1]));
    }

    [Fact]
    public void The_drawn_pose_of_a_child_rides_on_its_body()
    {
        using var rig = new Rig();
        rig.Host.Step(17);
        var drawn = rig.Body.drawnPosition;
        var shift = new Vector3(drawn.X, drawn.Y, 0) - rig.Body.transform.position;
        Assert.NotEqual(Vector3.Zero, shift);
        Assert.True(Vector3.Distance(rig.Child.position + shift, DrawnPose.Of(rig.Child)) < 1e-5f);
        Assert.True(Vector3.Distance(rig.Body.transform.position + shift, DrawnPose.Of(rig.Body.transform)) < 1e-5f);
    }
}
