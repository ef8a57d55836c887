/*
 * Compares a level played after, during or beside warm-ups with the same seed played without one.
 * Game makes a host with fixed frame time and seed, Play loads the level and runs a fixed key
 * script, and Same compares the two records. Other tests cover a damaged sprite, the moment a
 * warm-up begins and how Finish ends it. Warm-ups run on their own thread, so tests wait on Done,
 * with a time limit that turns a hang into a failure.
 */
using System.Globalization;
using Delvora.Game;
using Delvora.Game.Replay;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.TileMaps;
using Delvora.Platform.UI;

namespace Delvora.Tests.Level;

/// <summary>
/// The warm-up behind the menu builds throwaway levels on a thread of its own and hands their
/// sprite sheets to the game's first level: that level, and how it plays, must be exactly the
/// level built without it, whenever the player enters it.
/// </summary>
public class LevelWarmUpTests
{
    /// <summary>What a level is and how it played: every object (name, activity, position, sprite and its pixels), every tile map's cells, then the run's state every ten frames.</summary>
    sealed record Played(IReadOnlyList<string> Objects, IReadOnlyList<ulong> States);

    /// <summary>A headless game with the level registered and a warm-up begun or not; a warm-up is waited for when asked.</summary>
    static HeadlessHost Game(out LevelWarmUp? warmUp, bool begin, bool waitForIt)
    {
        // Frame time and host seed are the same for both sides of a comparison; a difference here
        // would part the two runs whatever the warm-up did.
        var host = new HeadlessHost(frameSeconds: 1f / 90f, seed: 3);
        JogoScene.Register(host.Engine);
        host.Engine.Scenes.Register(SceneNames.MainMenu, _ => { });
        warmUp = begin ? LevelWarmUp.Begin(host.Engine) : null;
        // Waiting needs begin to be true as well, because otherwise warmUp is null.
        if (waitForIt)
            Assert.True(Ended(warmUp!), "the warm-up did not end");
        return host;
    }

    /// <summary>Builds the level of <paramref name="seed"/> and plays it by a script (run right, jump, run left, attack) for <paramref name="frames"/> frames.</summary>
    static Played Play(HeadlessHost host, int seed, int frames = 360)
    {
        var engine = host.Engine;
        // The seed has to be set before Load, which builds the level.
        engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
        host.Load(JogoScene.Name);
        host.Step();
        // Taken after one step and before the first key, so it describes the level as built and
        // not as played.
        var objects = Objects(engine);
        var input = UiEventSystem.For(engine).Input;
        var states = new List<ulong>();
        // Right is held for frames 0 to 119, left for 130 to 249, attack for 260 to 263, and both
        // jumps for six frames, the second while running left. A longer run, such as 900 frames,
        // goes on without input after frame 264.
        for (int f = 0; f < frames; f++)
        {
            if (f == 0) input.PressControl(Controls.right);
            if (f is 30 or 150) input.PressControl(Controls.jump);
            if (f is 36 or 156) input.ReleaseControl(Controls.jump);
            if (f == 120) input.ReleaseControl(Controls.right);
            if (f == 130) input.PressControl(Controls.left);
            if (f == 250) input.ReleaseControl(Controls.left);
            if (f == 260) input.PressControl(Controls.attack);
            if (f == 264) input.ReleaseControl(Controls.attack);
            host.Step();
            // Samples frames 0, 10, 20 and so on, so 360 frames give 36 hashes. The first
            // differing index times ten is the sampled frame by which the runs had parted.
            if (f % 10 == 0)
                states.Add(StateHash.Of(engine));
        }
        return new Played(objects, states);
    }

    /// <summary>
    /// Writes one line per object in the engine's own order, so a changed order counts as a
    /// difference too.
    /// </summary>
    static List<string> Objects(Engine engine)
    {
        // Sprites cut from one sheet share its texture, so its pixels are hashed once and the
        // result is reused.
        var pixels = new Dictionary<Texture, int>();
        var lines = new List<string>();
        foreach (var o in engine.Objects)
        {
            var p = o.transform.position;
            // The R format writes a float so that it reads back exactly; rounding could hide a
            // small shift in position.
            string line = string.Create(CultureInfo.InvariantCulture, $"{o.name} {o.tag} {o.activeInHierarchy} {p.X:R} {p.Y:R} {p.Z:R}");
            if (o.GetComponent<SpriteRenderer>() is { sprite: { } s })
            {
                if (!pixels.TryGetValue(s.texture, out int hash))
                    pixels[s.texture] = hash = Hash(s.texture.Rgba);
                line += $" sprite {s.name} {s.rect} {s.pivot} {s.pixelsPerUnit} {s.texture.Width}x{s.texture.Height} {hash}";
            }
            if (o.GetComponent<Tilemap>() is { } map)
            {
                // Sorted by cell, so the order in which the map lists its tiles does not affect
                // the result.
                var cells = map.tiles.OrderBy(c => c.cell.x).ThenBy(c => c.cell.y)
                    .Select(c => $"{c.cell.x},{c.cell.y}:{c.tile.name}:{c.matrix.M11:R},{c.matrix.M41:R},{c.matrix.M42:R}");
                line += $" tiles {map.tileCount} {Hash(string.Join(";", cells).Select(ch => (byte)ch).ToArray())}";
            }
            lines.Add(line);
        }
        // Two levels can look alike after using different amounts of randomness, and would then
        // part later in play; the count of draws shows that at once.
        lines.Add($"random {engine.Random.Seed} {engine.Random.Draws}");
        return lines;
    }

    /// <summary>
    /// HashCode is seeded anew in each process, so these values can be compared within one test run
    /// but not stored as expected numbers.
    /// </summary>
    static int Hash(byte[] bytes)
    {
        var h = new HashCode();
        h.AddBytes(bytes);
        return h.ToHashCode();
    }

    static bool Ended(LevelWarmUp warmUp) => Ended(warmUp.Done);

    /// <summary>
    /// Wait returns false when the time runs out and throws if the task failed, so a crash in the
    /// warm-up also fails the test.
    /// </summary>
    static bool Ended(Task task) => task.Wait(TimeSpan.FromSeconds(60));

    /// <summary>
    /// Checks the counts first, which keeps the loop in range, then line by line, so a failure
    /// shows the first object that differs instead of two long lists.
    /// </summary>
    static void Same(Played expected, Played actual)
    {
        Assert.Equal(expected.Objects.Count, actual.Objects.Count);
        for (int i = 0; i < expected.Objects.Count; i++)
            Assert.Equal(expected.Objects[i], actual.Objects[i]);
        Assert.Equal(expected.States, actual.States);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2024)]
    public void The_level_after_a_finished_warm_up_is_the_level_without_it_and_plays_the_same(int seed)
    {
        Played cold;
        using (var host = Game(out _, begin: false, waitForIt: false))
            cold = Play(host, seed);

        // Opened before the warm-up begins, so the line about the handover cannot be missed.
        using var handOver = new LogCapture("level warm-up:");
        using (var host = Game(out var warmUp, begin: true, waitForIt: true))
        {
            Assert.True(warmUp!.Completed, "the warm-up did not run to its end");
            Assert.Equal(2, warmUp.LevelsBuilt); // one level for each theme of the first difficulty
            var warm = Play(host, seed);
            Same(cold, warm);
        }
        // It really handed sheets over (so the comparison above covers them).
        string line = Assert.Single(handOver.Lines);
        // Takes the word after "ms;": a line holding "812 ms; 42" gives 42. Rewording that log
        // line breaks this parse.
        int handed = int.Parse(line.Split(' ').SkipWhile(w => w != "ms;").Skip(1).First(), CultureInfo.InvariantCulture);
        Assert.True(handed > 20, line);
    }

    [Fact]
    public void Entering_the_level_while_the_warm_up_runs_builds_the_same_level_and_stops_the_warm_up()
    {
        Played cold;
        using (var host = Game(out _, begin: false, waitForIt: false))
            cold = Play(host, 77);

        using var log = new LogCapture("level warm-up:");
        using var game = Game(out var warmUp, begin: true, waitForIt: false);
        // If the warm-up had already ended here, the test would only repeat the finished case.
        Assert.False(warmUp!.Done.IsCompleted);
        var warm = Play(game, 77);
        Same(cold, warm);
        // Done says that the work has ended, Completed that it got to its end; a stopped warm-up
        // has the first without the second.
        Assert.True(Ended(warmUp), "the warm-up did not end");
        Assert.False(warmUp.Completed, "the warm-up went on after the level began");
        Assert.Contains("still running", Assert.Single(log.Lines));
        // A later level takes nothing over from the stopped warm-up and is still built.
        game.Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 78 });
        game.Load(JogoScene.Name);
        game.Step();
        Assert.NotNull(game.Engine.FindObjectOfType<SceneLoadTimer>());
    }

    [Fact]
    public void A_level_played_while_other_levels_build_and_play_on_another_thread_plays_exactly_as_alone()
    {
        // The physics library keeps scratch shapes in static fields, so worlds stepped on two
        // threads at once could disturb each other's contacts: the game's level is played while
        // warm-ups of other engines build their scratch levels and another level plays on.
        Played alone;
        using (var host = Game(out _, begin: false, waitForIt: false))
            alone = Play(host, 9, frames: 900);

        using var stop = new CancellationTokenSource();
        using var warming = new ManualResetEventSlim();
        using var playing = new ManualResetEventSlim();
        int otherFrames = 0;
        var threads = new[]
        {
            new Thread(() =>
            {
                // Starts a new warm-up as soon as the last one ends. The stop signal is looked at
                // between warm-ups, so the join below may have to wait for the current one.
                while (!stop.IsCancellationRequested)
                {
                    using var other = new HeadlessHost();
                    var w = LevelWarmUp.Begin(other.Engine);
                    warming.Set();
                    Ended(w);
                }
            }),
            new Thread(() =>
            {
                // Seeds run from 10 upwards, so these levels differ from the measured one, which
                // uses 9. A level is left after 300 frames or at the stop signal.
                for (int seed = 10; !stop.IsCancellationRequested; seed++)
                {
                    using var other = Game(out _, begin: false, waitForIt: false);
                    other.Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
                    other.Load(JogoScene.Name);
                    var input = UiEventSystem.For(other.Engine).Input;
                    input.PressControl(Controls.right);
                    for (int f = 0; f < 300 && !stop.IsCancellationRequested; f++)
                    {
                        other.Step();
                        Interlocked.Increment(ref otherFrames);
                        playing.Set();
                    }
                }
            }),
        };
        foreach (var t in threads)
            t.Start();
        // Both threads must be at work before the measured level starts; playing is set after a
        // first step, so the other level has finished loading by then.
        Assert.True(warming.Wait(TimeSpan.FromSeconds(60)) && playing.Wait(TimeSpan.FromSeconds(60)), "the work beside the level did not start");
        int before = Volatile.Read(ref otherFrames);
        Played together;
        using (var host = Game(out _, begin: false, waitForIt: false))
            together = Play(host, 9, frames: 900);
        // Frames stepped by the other level while the measured one was built and played. Zero
        // would mean the two had not overlapped and the comparison proved nothing.
        int beside = Volatile.Read(ref otherFrames) - before;
        stop.Cancel();
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(60)), "the work beside the level did not stop");
        Assert.True(beside > 0, "no other level stepped while the level played");
        Same(alone, together);
    }

    [Fact]
    public void A_damaged_sprite_is_not_handed_over_so_the_level_still_reports_it()
    {
        using var content = new ContentFolder();
        // The damage is done to a copy, so the default assets stay whole for other tests.
        CopyDirectory(Assets.Default().Root, content.Root);
        File.WriteAllText(Path.Combine(content.Root, "Sprites", "Portals", "StartPortal.sprite"), "size 16 16\nnot a sprite\n");
        using var host = new HeadlessHost(frameSeconds: 1f / 90f, assets: content.Assets, seed: 3);
        JogoScene.Register(host.Engine);
        var warmUp = LevelWarmUp.Begin(host.Engine);
        Assert.True(Ended(warmUp), "the warm-up did not end");
        // A bad sprite does not stop the warm-up; it still runs to its end.
        Assert.True(warmUp.Completed);

        host.Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 5 });
        // Opened after the warm-up has ended, so a rejection that the warm-up itself logged does
        // not count.
        using var rejected = new LogCapture("rejected");
        host.Load(JogoScene.Name);
        Assert.Contains(rejected.Lines, l => l.Contains("Sprites/Portals/StartPortal", StringComparison.Ordinal));
        Assert.True(host.Engine.Assets.Load<SpriteSheet>("Sprites/Portals/StartPortal")!.IsFallback);
    }

    [Theory]
    // the scenes shown, one after another; whether a warm-up is begun after the last one's frame
    [InlineData(new[] { SceneNames.Startup }, false)]
    [InlineData(new[] { SceneNames.Startup, SceneNames.MainMenu }, true)]
    [InlineData(new[] { SceneNames.UserNameScene }, true)]
    [InlineData(new[] { SceneNames.Jogo }, false)]
    [InlineData(new[] { SceneNames.Jogo, SceneNames.MainMenu }, false)]
    public void The_host_begins_the_warm_up_after_a_menus_frame_unless_a_level_came_first(string[] scenes, bool begun)
    {
        using var host = new HeadlessHost();
        foreach (string scene in scenes)
        {
            host.Engine.Scenes.Register(scene, _ => { });
            host.Load(scene);
            host.Step();
            // Called by hand after the step, once per scene, so the warm-up sees the scenes in the
            // order listed.
            LevelWarmUp.AfterFrameDrawn(host.Engine);
        }
        var warmUp = LevelWarmUp.Of(host.Engine);
        // No warm-up object and one that has not begun both count as false.
        Assert.Equal(begun, warmUp?.Begun ?? false);
        // Ends the thread before the host is disposed.
        warmUp?.Finish(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void Finishing_a_warm_up_stops_it_and_leaves_no_scratch_folder()
    {
        using var host = new HeadlessHost();
        var warmUp = LevelWarmUp.Begin(host.Engine);
        Assert.Same(warmUp, LevelWarmUp.Begin(host.Engine));
        // Waits for the folder to appear; otherwise the last check could pass simply because the
        // folder had not been made yet.
        Assert.True(SpinWait.SpinUntil(() => Directory.Exists(warmUp.ScratchFolder) || warmUp.Done.IsCompleted, TimeSpan.FromSeconds(30)));
        warmUp.Finish(TimeSpan.FromSeconds(60));
        Assert.True(warmUp.Done.IsCompleted);
        Assert.False(warmUp.Completed);
        Assert.False(Directory.Exists(warmUp.ScratchFolder));
    }

    static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Relative paths keep the tree:
        // Sprites/Portals under the source becomes Sprites/Portals under the target.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
