/*
 * Covers the frame loop's clock and the routines that wait on it. Hosts advance by a chosen frame
 * length, which makes it possible to say exactly how many fixed steps ran or in which frame a
 * routine resumed. Runner starts an iterator that writes to the runner's own log, and the tests
 * read that log between steps. They also check what ends a routine: finishing, deactivating its
 * object or destroying it.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

public class TimeAndRoutineTests
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public int Frames;
        protected override void FixedUpdate() => Steps++;
        protected override void Update() => Frames++;
    }

    /// <summary>
    /// Each case plays one real second. At scale 1 that gives 50 fixed steps whatever the frame
    /// rate, at 0.5 it gives 25 and at 0 none, while the frame count ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f / 90f, 1f, 90, 50)]
    [InlineData(1f / 60f, 0.5f, 60, 25)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    public void Fixed_steps_follow_the_scaled_time_and_frames_go_on(float frame, float scale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(frameSeconds: frame);
        var counter = host.Engine.CreateObject("c").AddComponent<StepCounter>();
        host.Engine.Time.timeScale = scale;
        host.Step(frames);
        // One step fewer is accepted because the summed float frame times may end just short of
        // the last step. Math.Max keeps the lower end at 0 for the paused case.
        Assert.InRange(counter.Steps, Math.Max(0, expectedSteps - 1), expectedSteps);
        Assert.Equal(frames, counter.Frames);
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_catch_up_steps()
    {
        // At 50 steps a second, five seconds would owe 250 steps.
        using var host = new HeadlessHost(frameSeconds: 5f);
        var counter = host.Engine.CreateObject("c").AddComponent<StepCounter>();
        host.Step();
        Assert.Equal(host.Engine.Time.maxStepsPerFrame, counter.Steps);
        host.FrameSeconds = 0.02f;
        host.Step();
        // A normal frame afterwards adds just one step, so the time beyond the limit was dropped
        // and not carried over.
        Assert.Equal(host.Engine.Time.maxStepsPerFrame + 1, counter.Steps);
    }

    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public Routine? Handle;

        public void Begin(Func<Runner, IEnumerator<Wait>> body) => Handle = StartCoroutine(body(this));
    }

    static IEnumerator<Wait> WaitTwoSeconds(Runner r)
    {
        r.Log.Add($"start@{r.Time.frameCount}");
        yield return Wait.Seconds(2f);
        r.Log.Add($"after2s@{r.Time.time:0.00}");
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_waits_game_time()
    {
        // 0.125 is exact in binary, so frame times add up without rounding: 15 frames make 1.875 s
        // and the 16th reaches exactly 2 s.
        using var host = new HeadlessHost(frameSeconds: 0.125f);
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Begin(WaitTwoSeconds);
        Assert.Equal(["start@0"], r.Log);
        host.Step(15);
        Assert.Single(r.Log);
        host.Engine.Time.timeScale = 0f;
        // Fifty paused frames add no game time; a wait on real time would have ended here.
        host.Step(50);
        Assert.Single(r.Log);
        host.Engine.Time.timeScale = 1f;
        host.Step(1);
        Assert.Equal(2, r.Log.Count);
        Assert.False(r.Handle!.IsRunning);
    }

    static IEnumerator<Wait> Forever(Runner r)
    {
        while (true)
        {
            r.Log.Add("tick");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_does_not_resume_on_reactivation()
    {
        using var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Begin(Forever);
        host.Step(3);
        // One tick comes from Begin itself and three from the frames.
        Assert.Equal(4, r.Log.Count);
        // Switching off and on again between two steps is enough to end the routine for good; no
        // frame needs to pass while it is off.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(4, r.Log.Count);
        Assert.False(r.Handle!.IsRunning);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Begin(Forever);
        host.Engine.Destroy(r.gameObject);
        host.Step(3);
        // It still runs in the frame that asked for the destroy, which takes effect at the frame's end.
        Assert.Equal(2, r.Log.Count);
        // The count covers the whole engine, so the routine was really released and did not merely
        // fall silent.
        Assert.Equal(0, host.Engine.RunningRoutines);
    }

    static IEnumerator<Wait> Phases(Runner r)
    {
        r.Log.Add("first");
        yield return Wait.FixedStep;
        r.Log.Add($"fixed:{r.Time.inFixedTimeStep}");
        yield return Wait.EndOfFrame;
        r.Log.Add("end-of-frame");
        yield return Wait.NextFrame;
        r.Log.Add($"next:{r.Time.frameCount}");
    }

    [Fact]
    public void Fixed_step_end_of_frame_and_next_frame_waits_resume_in_their_phases()
    {
        // Exactly one fixed step in each frame makes the frame in which the first wait ends
        // predictable.
        using var host = Hosts.OneStepPerFrame();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Begin(Phases);
        host.Step();
        // One frame serves two waits in turn, as the fixed step comes before the frame's end. The
        // next-frame wait begun at that end resumes in frame 2.
        Assert.Equal(["first", "fixed:True", "end-of-frame"], r.Log);
        host.Step();
        Assert.Equal("next:2", r.Log[^1]);
    }

    [Fact]
    public void Invoke_calls_back_after_the_delay()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        int calls = 0;
        r.Invoke(() => calls++, 0.5f);
        // The delay is ten frames of 0.05 s. Checking after 9 and after 11 avoids depending on how
        // the float sum rounds at the tenth.
        host.Step(9);
        Assert.Equal(0, calls);
        host.Step(2);
        Assert.Equal(1, calls);
    }
}
