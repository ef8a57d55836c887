using System.CommandLine;
using Delvora.Game.Audio;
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
        var root = new RootCommand("Delvora: a 2D action platformer in generated caves")
        {
            dataDir, scene, seed, script, frames, screenshot, debug,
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
            });
        });
        return root.Parse(args).Invoke();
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
        Log.OpenFile(dataDirectory);
        try
        {
            var engine = new Engine(dataDirectory, seed: Environment.TickCount);
            engine.SetService(new LaunchOptions { scene = options.Scene, seed = options.Seed, debug = options.Debug });
            SpriteAtlas.Register(engine.Assets);
            SoundClipLoader.Register(engine.Assets, dataDirectory);
            SoundClipLoader.RenderAhead(engine.Assets, dataDirectory);
            StartScene.Register(engine);
            JogoScene.Register(engine);
            GalleryScene.Register(engine);
            StartupScene.Register(engine);

            string first = options.Scene ?? StartupScene.Name;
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
