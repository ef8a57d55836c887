using System.CommandLine;
using Delvora.Game.Menus;
using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Desktop;

/// <summary>The game's entry point: reads the command line, prepares the engine and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "keep the save, preferences and log in DIR", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "start in the named scene", HelpName = "NAME" };
        var seed = new Option<int?>("--seed") { Description = "seed of the next cave", HelpName = "N" };
        var script = new Option<string?>("--script") { Description = "play the timed input events of FILE", HelpName = "FILE" };
        var frames = new Option<int>("--frames") { Description = "quit after N frames", HelpName = "N" };
        var screenshot = new Option<string[]>("--screenshot")
        {
            Description = "write the window's picture at the end of frame FRAME to PATH (repeatable)",
            HelpName = "FRAME:PATH",
            AllowMultipleArgumentsPerToken = false,
        };
        var debug = new Option<bool>("--debug") { Description = "log extra diagnostics (input, audio, frame times)" };
        var caveCode = new Option<string?>("--cave-code") { Description = "start a run in the cave a code names", HelpName = "CODE" };
        var replay = new Option<string?>("--replay") { Description = "show a recorded run (Space pause, Right step, 1 2 4 speed)", HelpName = "FILE" };
        var root = new RootCommand("Delvora: a 2D action platformer in generated caves")
        {
            dataDir, scene, seed, script, frames, screenshot, debug, replay, caveCode,
        };
        root.SetAction(result =>
        {
            var shots = new List<ScreenshotRequest>();
            foreach (string text in result.GetValue(screenshot) ?? [])
            {
                var request = ScreenshotRequest.Parse(text, out string? error);
                if (request == null)
                {
                    Console.Error.WriteLine($"--screenshot: {error}");
                    return 2;
                }
                shots.Add(request);
            }
            int frameLimit = result.GetValue(frames);
            if (frameLimit < 0)
            {
                Console.Error.WriteLine("--frames must be 0 or more");
                return 2;
            }
            return Run(new DesktopOptions
            {
                DataDir = result.GetValue(dataDir),
                Scene = result.GetValue(scene),
                Seed = result.GetValue(seed),
                Script = result.GetValue(script),
                Frames = frameLimit,
                Screenshots = shots,
                Debug = result.GetValue(debug),
                Replay = result.GetValue(replay),
                CaveCode = result.GetValue(caveCode),
            });
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Shows a replay in a game of its own, whose data directory is a throwaway one: playing it
    /// back never touches the player's save, preferences or replays.
    /// </summary>
    static int ShowReplay(DesktopOptions options)
    {
        RunReplay replay;
        try
        {
            replay = ReplayFile.Read(options.Replay!);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"--replay: {e.Message}");
            return 2;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "delvora-replay-" + Guid.NewGuid().ToString("N"));
        Log.OpenFile(scratch);
        try
        {
            if (replay.build != ReplaySession.BuildId)
                Log.Warn($"this replay was recorded by build {replay.build}; this is {ReplaySession.BuildId}, so it may play out otherwise");
            var engine = new Engine(scratch);
            var playback = ReplayPlayback.Start(engine, replay, out string error);
            if (playback == null)
            {
                Console.Error.WriteLine($"--replay: {error}");
                return 2;
            }
            var host = new RaylibHost(options, engine, new ReplayViewer(playback)) { replayPlayback = playback };
            return host.Run(SceneNames.Jogo);
        }
        catch (Exception e)
        {
            Log.Error($"the replay stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    static int Run(DesktopOptions options)
    {
        string dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"the data directory cannot be used: {e.Message}");
            return 1;
        }
        if (options.Replay != null)
            return ShowReplay(options);
        Log.OpenFile(dataDirectory);
        try
        {
            var engine = new Engine(dataDirectory, seed: Environment.TickCount);
            var archive = new ReplayArchive(dataDirectory);
            var session = ReplaySession.Record(engine);
            session.RunFinished += run => archive.Add(run);
            BestSplits.Follow(engine, session);
            engine.SetService(new LaunchOptions { scene = options.Scene, seed = options.Seed, debug = options.Debug });
            SpriteAtlas.Register(engine.Assets);
            StartScene.Register(engine);
            JogoScene.Register(engine);
            GalleryScene.Register(engine);
            StartupScene.Register(engine);

            string first = options.Scene ?? StartupScene.Name;
            if (options.CaveCode != null)
            {
                string? refused = SpecialRuns.Of(engine).StartCode(options.CaveCode, DateOnly.FromDateTime(DateTime.UtcNow));
                if (refused != null)
                {
                    Console.Error.WriteLine($"--cave-code {options.CaveCode}: {refused}");
                    return 2;
                }
                first = SceneNames.Jogo;
            }
            if (!engine.Scenes.Exists(first))
            {
                Log.Error($"scene \"{first}\" does not exist; starting in \"{StartupScene.Name}\" (scenes: {string.Join(", ", engine.Scenes.Names)})");
                first = StartupScene.Name;
            }
            return new RaylibHost(options, engine).Run(first);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
