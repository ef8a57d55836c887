/*
 * Checks that a recorded run, played again by the verifier, reaches the same state hashes and the
 * same end. RecordingRig hosts the real cave scene, feeds it input from a seeded Random and
 * collects each finished run; a test calls Start, then Play, then Leave, which returns the replay.
 * Most tests pass that replay through ReplayFile's bytes before verifying it, so the file format
 * is covered as well. Other tests change the input or damage the bytes, and expect verification or
 * reading to fail.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Replay;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;

namespace Delvora.Tests.Replay;

/// <summary>
/// Plays real caves headless with made-up input while a session records them, as the desktop
/// game does, and hands back the replays.
/// </summary>
sealed class RecordingRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ReplaySession Session;
    public readonly List<RunReplay> Runs = new();
    /// <summary>
    /// Play picks from this list by random index, so changing its order or length changes the input
    /// of each seeded recording.
    /// </summary>
    static readonly string[] Controls = ["left", "right", "jump", "attack", "pick", "lookDown"];

    public RecordingRig(int? seed = null, bool debug = false)
    {
        // Launch options, assets, scenes and the user name are all in place before recording
        // begins, and RunFinished is hooked up before a scene is loaded, so no run can end
        // unnoticed.
        Engine.SetService(new LaunchOptions { scene = SceneNames.Jogo, seed = seed, debug = debug });
        SpriteAtlas.Register(Engine.Assets);
        JogoScene.Register(Engine);
        // Empty scenes are enough here: loading the menu only has to end the run.
        Engine.Scenes.Register(SceneNames.MainMenu, _ => { });
        Engine.Scenes.Register(SceneNames.UserNameScene, _ => { });
        var store = SaveFile.Shared(Engine);
        store.saveUserName("Mara");
        Session = ReplaySession.Record(Engine);
        Session.RunFinished += Runs.Add;
    }

    public Engine Engine => Host.Engine;

    public void Start() => Host.Load(SceneNames.Jogo);

    /// <summary>Plays frames of varying length while random controls go down and up.</summary>
    public void Play(int frames, Random rng, bool varyFrameTime = true)
    {
        // All choices come from the caller's rng in a fixed order, so the same seed gives the same
        // input. Adding, removing or reordering a draw changes everything after it.
        var input = Engine.GetService<InputState>()!;
        for (int i = 0; i < frames; i++)
        {
            if (rng.Next(6) == 0)
            {
                string control = Controls[rng.Next(Controls.Length)];
                // Toggles the control, so it stays held until it is drawn again, about one frame
                // in six changing some control.
                input.SetControl(control, !input.GetControl(control), InputSource.Keyboard);
            }
            // At most one pointer event happens in a frame, and a release may come without a press
            // before it.
            if (rng.Next(400) == 0)
                input.PointerDown(InputState.MouseId, new System.Numerics.Vector2(rng.Next(1280), rng.Next(720)));
            else if (rng.Next(50) == 0)
                input.PointerUp(InputState.MouseId, new System.Numerics.Vector2(rng.Next(1280), rng.Next(720)));
            // Frame lengths run from 1/30 to 1/144 of a second. The fixed length makes no draw, so
            // the same seed gives different input with varyFrameTime off.
            Host.FrameSeconds = varyFrameTime ? 1f / (30 + rng.Next(115)) : 1f / 90f;
            Host.Step();
        }
    }

    /// <summary>Leaves the cave for the menu, which ends the run.</summary>
    public RunReplay Leave()
    {
        // LoadScene only asks for the change; the step carries it out and raises RunFinished,
        // which adds the run to the list. If no run had ever finished, the index below would
        // throw.
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
        Host.Step();
        return Runs[^1];
    }

    public void Dispose() => Host.Dispose();
}

public class ReplayTests
{
    /// <summary>
    /// Records one run in a game of its own, which is disposed on return; the replay must therefore
    /// be usable without it.
    /// </summary>
    static RunReplay Record(int seed, int frames, int inputSeed, bool varyFrameTime = true)
    {
        using var rig = new RecordingRig(seed);
        rig.Start();
        rig.Play(frames, new Random(inputSeed), varyFrameTime);
        return rig.Leave();
    }

    [Fact]
    public void A_recorded_run_plays_back_with_every_hash_and_its_end()
    {
        var run = Record(seed: 7, frames: 900, inputSeed: 1);
        Assert.Equal(901, run.frames.Count); // the frame that asked for the menu is the run's last
        Assert.True(run.hashes.Count >= 10, $"{run.hashes.Count} hashes");
        Assert.Equal("menu", run.end.result);
        Assert.Equal(7, run.seed);
        Assert.Single(run.clockDraws);

        var read = ReplayFile.FromBytes(ReplayFile.ToBytes(run));
        var verdict = ReplayVerifier.Verify(read);
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");
        Assert.Equal(run.hashes.Count, verdict.hashesChecked);
        // playSeconds is set to zero on both sides, so the comparison covers the other fields of
        // the end.
        Assert.Equal(run.end with { playSeconds = 0 }, verdict.end with { playSeconds = 0 });
    }

    /// <summary>Reads every object's place while the frame is drawn, as the window's drawing does.</summary>
    sealed class ReadingRenderer : IRenderer
    {
        public int movedDrawings;

        public void Render(Engine engine)
        {
            foreach (var o in engine.Objects)
            {
                var body = o.GetComponent<Delvora.Platform.Physics.Rigidbody2D>();
                // The exact comparison is meant: the body gives the simulated place and the
                // transform the drawn one, so any difference means the body is drawn between two
                // physics steps.
                if (body != null && body.isActiveAndEnabled && body.position != new System.Numerics.Vector2(o.transform.position.X, o.transform.position.Y))
                    movedDrawings++;
            }
        }
    }

    [Fact]
    public void A_run_drawn_between_physics_steps_verifies_headless_where_nothing_is_drawn()
    {
        using var rig = new RecordingRig(11);
        var renderer = new ReadingRenderer();
        rig.Engine.Renderer = renderer;
        rig.Start();
        rig.Play(900, new Random(5));
        var run = rig.Leave();
        // Without enough bodies drawn off their simulated place, the run would say nothing about
        // drawing affecting the simulation, and the verification below would prove little.
        Assert.True(renderer.movedDrawings > 100, $"{renderer.movedDrawings} bodies drawn off their simulated place");
        var verdict = ReplayVerifier.Verify(ReplayFile.FromBytes(ReplayFile.ToBytes(run)));
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");
        Assert.Equal(run.hashes.Count, verdict.hashesChecked);
    }

    [Fact]
    public void Many_seeds_and_random_inputs_verify_after_recording()
    {
        // The iterations run on several threads, so failures go into a concurrent bag. Collecting
        // them instead of asserting inside the loop reports all the failing seeds together.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            // The seeds go from -1000000 to 984627 in steps of 9973, so both signs are covered; i
            // also seeds the input.
            int seed = -1000000 + i * 9973;
            var run = Record(seed, frames: 240, inputSeed: i);
            var verdict = ReplayVerifier.Verify(ReplayFile.FromBytes(ReplayFile.ToBytes(run)));
            if (!verdict.matches)
                failures.Add($"seed {seed}: {verdict.reason} at frame {verdict.firstDifferentFrame}");
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void A_run_recorded_after_another_in_the_same_game_verifies_in_a_fresh_one()
    {
        using var rig = new RecordingRig(seed: 11);
        rig.Start();
        rig.Play(300, new Random(3));
        rig.Leave();
        // The first run has already used this engine and save, so the second starts from whatever
        // it left behind. The replay has to carry enough of that state for the verifier to start
        // from the same point.
        rig.Engine.Scenes.LoadScene(SceneNames.Jogo);
        rig.Host.Step();
        rig.Play(600, new Random(4));
        var second = rig.Leave();

        var verdict = ReplayVerifier.Verify(second);
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");
    }

    [Fact]
    public void A_run_three_caves_deep_verifies_and_reports_its_depth()
    {
        using var rig = new RecordingRig(seed: 42, debug: true);
        rig.Start();
        var rng = new Random(8);
        var input = rig.Engine.GetService<InputState>()!;
        for (int cave = 0; cave < 2; cave++)
        {
            rig.Play(200, rng);
            // Taken before the keys are pressed, so that the wait below can tell when a new cave
            // has loaded.
            int loads = rig.Engine.Scenes.LoadCount;
            // Random play may leave controls held, which would mix with the presses that follow.
            input.ReleaseAll();
            // Each control is down for one frame and then gets 15 frames to take effect before the
            // next, so the order of the list matters.
            foreach (string control in new[] { "debugTotem", "pick", "debugPortal" })
            {
                input.PressControl(control);
                rig.Host.Step();
                input.ReleaseControl(control);
                rig.Host.Step(15);
            }
            // Leaving takes a varying number of frames, so the test waits for the load count to
            // rise and gives up after 2000. Two such loads after the first cave make the depth of
            // 3 asserted below.
            Assert.True(rig.Host.RunUntil(() => rig.Engine.Scenes.LoadCount > loads, 2000), $"cave {cave + 1} was never left");
        }
        rig.Play(200, rng);
        var run = rig.Leave();
        Assert.Equal(3, run.end.depthReached);
        Assert.Equal(3, run.clockDraws.Count); // each cave draws the seed of the next

        var verdict = ReplayVerifier.Verify(ReplayFile.FromBytes(ReplayFile.ToBytes(run)));
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");
        Assert.Equal(3, verdict.end.depthReached);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_that_takes_a_new_cave_from_the_pause_screen_verifies(bool daily)
    {
        // The daily run starts without a launch seed, while the other case fixes seed 5.
        using var rig = new RecordingRig(seed: daily ? null : 5);
        if (daily)
        {
            // Null is the success result here. StartDaily takes the place of Start, and the step
            // lets the requested scene change happen.
            Assert.Null(Delvora.Game.Runs.SpecialRuns.Of(rig.Engine).StartDaily(new DateOnly(2026, 12, 25)));
            rig.Host.Step();
        }
        else
            rig.Start();
        var rng = new Random(12);
        rig.Play(300, rng);
        var input = rig.Engine.GetService<InputState>()!;
        input.ReleaseAll();
        int loads = rig.Engine.Scenes.LoadCount;
        // Pause, move down from CONTINUE to NEW CAVE and press it, all by keys (the first move
        // only shows the focus ring the mouse hid).
        foreach (string control in new[] { Delvora.Game.Controls.pause, NavigationControls.navDown, NavigationControls.navDown, NavigationControls.navSubmit })
        {
            input.SetControl(control, true, InputSource.Keyboard);
            rig.Host.Step();
            input.SetControl(control, false, InputSource.Keyboard);
            rig.Host.Step(10);
        }
        // Waits for a load beyond those counted before the keys, so a menu press that missed its
        // button fails here instead of giving a run with one cave.
        Assert.True(rig.Host.RunUntil(() => rig.Engine.Scenes.LoadCount > loads, 600), "NEW CAVE never loaded a cave");
        rig.Play(400, rng);
        var run = rig.Leave();
        // Both caves are in one replay, so taking a new cave goes on with the run instead of
        // ending it.
        Assert.Equal(2, run.caves.Count);

        var verdict = ReplayVerifier.Verify(ReplayFile.FromBytes(ReplayFile.ToBytes(run)));
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");
    }

    [Fact]
    public void Changed_input_fails_verification_at_the_first_hash_after_the_change()
    {
        var run = Record(seed: 21, frames: 900, inputSeed: 5, varyFrameTime: false);
        int changeAt = 400;
        // Hold "right" from frame 400 on, where the recording did something else.
        run.frames[changeAt - 1] = run.frames[changeAt - 1] with
        {
            inputs = [.. run.frames[changeAt - 1].inputs, new RecordedInput(RecordedInputKind.ControlPress, Control: "jump"),
                new RecordedInput(RecordedInputKind.ControlPress, Control: "right")],
        };
        var verdict = ReplayVerifier.Verify(run);
        Assert.False(verdict.matches);
        // Hashes are taken only at some frames, so the change may go unseen until the next one.
        // The reported frame can lie anywhere from 400 to that hash, but not before the change.
        var firstAfter = run.hashes.First(h => h.frame >= changeAt);
        Assert.InRange(verdict.firstDifferentFrame, changeAt, firstAfter.frame);
        Assert.Contains("differs", verdict.reason);
    }

    [Fact]
    public void A_replay_damaged_at_any_byte_is_refused_cleanly()
    {
        // A short run keeps the file small, since the loop reads a whole copy again for each of
        // its bytes.
        var bytes = ReplayFile.ToBytes(Record(seed: 3, frames: 120, inputSeed: 2));
        for (int i = 0; i < bytes.Length; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // XOR with a value other than zero changes the byte whatever it was: 0x00 becomes
            // 0x5A, and 0x5A becomes 0x00.
            damaged[i] ^= 0x5A;
            // Assert.Throws accepts only this exact exception type, so an index or end-of-stream
            // error escaping from the reader fails the test.
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.FromBytes(damaged));
            Assert.NotEmpty(e.Message);
        }
        // Starts with an empty file and goes up in steps of 37 bytes, so the cuts fall at varied
        // places in the format.
        for (int cut = 0; cut < bytes.Length; cut += 37)
            Assert.Throws<ReplayFormatException>(() => ReplayFile.FromBytes(bytes.AsSpan(0, cut)));
    }

    [Fact]
    public void The_file_keeps_every_field()
    {
        var run = Record(seed: 5, frames: 200, inputSeed: 9);
        // Play sends only control and pointer presses and releases, so this added frame brings in
        // other kinds of input, including a character outside ASCII. It is only written and read,
        // never played, so the run's hashes needn't match it.
        run.frames.Add(new ReplayFrame(0.01f,
        [
            new RecordedInput(RecordedInputKind.Character, Character: 'é'),
            new RecordedInput(RecordedInputKind.EditKey, Key: TextKey.Enter),
            new RecordedInput(RecordedInputKind.ReleaseAll),
            new RecordedInput(RecordedInputKind.ScreenSize, X: 2560, Y: 1080),
            new RecordedInput(RecordedInputKind.AppPause, Id: 1),
            new RecordedInput(RecordedInputKind.PointerMove, 3, 10.5f, 20.25f),
        ]));
        var read = ReplayFile.FromBytes(ReplayFile.ToBytes(run));
        Assert.Equal(run.build, read.build);
        Assert.Equal(run.save, read.save);
        Assert.Equal(run.preferences, read.preferences);
        Assert.Equal(run.time, read.time);
        Assert.Equal(run.random, read.random);
        Assert.Equal(run.launchSeed, read.launchSeed);
        Assert.Equal(run.clockDraws, read.clockDraws);
        Assert.Equal(run.hashes, read.hashes);
        Assert.Equal(run.end, read.end);
        Assert.Equal(run.frames.Count, read.frames.Count);
        // Frames are compared field by field, so that xUnit compares the inputs element by element
        // and a failure points to the part that was lost.
        for (int i = 0; i < run.frames.Count; i++)
        {
            Assert.Equal(run.frames[i].seconds, read.frames[i].seconds);
            Assert.Equal(run.frames[i].inputs, read.frames[i].inputs);
        }
    }
}
