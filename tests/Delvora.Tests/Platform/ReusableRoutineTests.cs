/*
 * Compares two ways of writing the same coroutine: a C# iterator, and a pooled ReusableRoutine
 * whose Step is called with a rising index. Runner can start either form and notes the run, step,
 * frame and fixed step each time, so equal logs mean equal timing. The other tests measure
 * allocations once the pool is warm, and check when a body counts as in use: from its start until
 * it ends or its object is deactivated.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

/// <summary>
/// A routine written as steps (<see cref="ReusableRoutine"/>) must run exactly as the iterator with
/// the same steps does, and starting it again must make nothing.
/// </summary>
public class ReusableRoutineTests
{
    /// <summary>Each run notes its number at every step: three waits of the given kind, then the end.</summary>
    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public Wait Kind;
        public bool Quiet;
        /// <summary>
        /// Filled in the constructor because the factory captures this, which a field initializer
        /// may not use.
        /// </summary>
        readonly RoutinePool<Counted> pool;
        int runs;

        public Runner() => pool = new(() => new Counted(this));

        public void StartIterator() => StartCoroutine(Iterator(++runs));
        /// <summary>
        /// The run number is set before StartCoroutine because the first step runs inside that call
        /// and already logs it. Nothing here hands the body back; the pool has to offer it again
        /// once its run is over.
        /// </summary>
        public void StartReused()
        {
            var body = pool.Take();
            body.run = ++runs;
            StartCoroutine(body);
        }

        void Note(int run, int step)
        {
            // Quiet also skips building the string, which would otherwise show up in the
            // allocation test.
            if (!Quiet)
                Log.Add($"run{run}.{step}@f{Time.frameCount}s{Time.fixedStepCount}");
        }

        IEnumerator<Wait> Iterator(int run)
        {
            for (int step = 0; step < 3; step++)
            {
                Note(run, step);
                yield return Kind;
            }
            Note(run, 3);
        }

        sealed class Counted(Runner owner) : ReusableRoutine
        {
            public int run;

            /// <summary>
            /// Returning true means wait and call again with the next index; false ends the run.
            /// Indexes 0, 1 and 2 wait and 3 ends, matching the iterator's three yields and final
            /// note. The wait set at index 3 is there because an out parameter must be assigned.
            /// </summary>
            protected override bool Step(int index, out Wait wait)
            {
                owner.Note(run, index);
                wait = owner.Kind;
                return index < 3;
            }
        }
    }

    public static TheoryData<string> Kinds => new() { "next frame", "fixed step", "end of frame", "seconds" };

    static Wait KindOf(string name) => name switch
    {
        "next frame" => Wait.NextFrame,
        "fixed step" => Wait.FixedStep,
        "end of frame" => Wait.EndOfFrame,
        _ => Wait.Seconds(0.05f),
    };

    // Runs started at several frames, overlapping, some from inside the frame's update.
    static List<string> Play(string kind, bool reused)
    {
        // A new host for each call starts the frame and fixed step counts afresh, so the logs of
        // the two forms can be compared as text.
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Kind = KindOf(kind);
        void Start()
        {
            if (reused)
                r.StartReused();
            else
                r.StartIterator();
        }
        // The last start is at frame 21, and three waits of 0.05 s take roughly 9 to 12 frames at
        // 60 a second, so 40 frames let the slowest kind finish too.
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame is 0 or 1 or 2 or 9 or 20 or 21)
                Start();
            host.Step();
        }
        return r.Log;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reused_bodies_run_and_wait_as_the_same_steps_written_as_an_iterator(string kind)
    {
        var expected = Play(kind, reused: false);
        // Six starts with four notes each make 24. Without this check, two equally empty or
        // cut-off logs would pass as equal.
        Assert.Equal(24, expected.Count);
        Assert.Equal(expected, Play(kind, reused: true));
    }

    [Fact]
    public void Starting_a_reused_routine_again_makes_nothing()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Kind = Wait.NextFrame;
        r.Quiet = true;
        // Two runs at a time at most: the pool holds two bodies after the first round.
        for (int frame = 0; frame < 20; frame++)
        {
            if (frame % 2 == 0)
                r.StartReused();
            host.Step();
        }
        var windows = new List<long>();
        // Up to five windows are measured and the first with zero bytes is enough, so a stray
        // allocation in an early window does not fail the test. The list grows only between the
        // readings, so its own memory is not counted.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 40; frame++)
            {
                if (frame % 2 == 0)
                    r.StartReused();
                host.Step();
            }
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (windows[^1] == 0)
                break;
        }
        Assert.True(windows[^1] == 0, "bytes per window of 20 starts: " + string.Join(", ", windows));
    }

    sealed class Waiting(List<string> log) : ReusableRoutine
    {
        protected override bool Step(int index, out Wait wait)
        {
            log.Add("step" + index);
            wait = Wait.Seconds(1f);
            return index == 0;
        }
    }

    [Fact]
    public void A_reused_routine_stops_with_its_object_and_can_run_again_afterwards()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var go = host.Engine.CreateObject("r");
        var owner = go.AddComponent<Runner>();
        var log = new List<string>();
        var body = new Waiting(log);
        owner.StartCoroutine(body);
        Assert.True(body.InUse);
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(body));
        go.SetActive(false);
        // Twenty frames of 0.1 s pass well beyond the one-second wait, so a run that was still
        // alive would have logged step1.
        host.Step(20);
        Assert.Equal(["step0"], log);
        Assert.False(body.InUse);

        go.SetActive(true);
        owner.StartCoroutine(body);
        // Eleven frames make 1.1 s, one frame more than the wait, which leaves room for rounding.
        // The second step0 shows that the index starts over.
        host.Step(11);
        Assert.Equal(["step0", "step0", "step1"], log);
        Assert.False(body.InUse);
    }

    static IEnumerator<Wait> EndsAtOnce(List<string> log)
    {
        log.Add("only step");
        yield break;
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_running()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var owner = host.Engine.CreateObject("r").AddComponent<Runner>();
        var log = new List<string>();
        // No host step follows: the body runs to its end inside StartCoroutine, so the returned
        // handle is already finished.
        var handle = owner.StartCoroutine(EndsAtOnce(log));
        Assert.Equal(["only step"], log);
        Assert.False(handle.IsRunning);
    }
}
