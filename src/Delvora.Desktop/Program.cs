using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Services;

namespace Delvora.Desktop;

/// <summary>The game's entry point: reads the command line, prepares the engine and runs the window.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 a normal end, 1 the game could not run (no display, an unexpected error), 2 a mistake on the command line.</summary>
    public const int Failed = 1, BadCommandLine = 2;

    public static int Main(string[] args)
    {
        // The X server is asked on a thread of its own while the command line is read: its answer
        // takes a few milliseconds, and only a run that passes the command line waits for it.
        var display = Task.Factory.StartNew(() => DisplayCheck.Available(Environment.GetEnvironmentVariable),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        SortingLayerTable.Install();
        var dataDir = new Option<string?>("--data-dir") { Description = "keep the save, preferences and log in DIR", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "start in the named scene (listed below)", HelpName = "NAME" };
        var seed = new Option<string?>("--seed") { Description = "seed of the next cave (a whole number)", HelpName = "N" };
        var script = new Option<string?>("--script") { Description = "play the timed input events of FILE (format below)", HelpName = "FILE" };
        var frames = new Option<string?>("--frames") { Description = "quit after N frames; 0 (the default) runs until the window is closed", HelpName = "N" };
        var screenshot = new Option<string[]>("--screenshot")
        {
            Description = "write the window's picture at the end of frame FRAME to PATH (repeatable)",
            HelpName = "FRAME:PATH",
            AllowMultipleArgumentsPerToken = false,
        };
        var debug = new Option<bool>("--debug") { Description = "log extra diagnostics (input, audio, frame times)", Arity = ArgumentArity.Zero };
        var online = new Option<string?>("--online") { Description = "play with the Delvora server at URL", HelpName = "URL" };
        var caveCode = new Option<string?>("--cave-code") { Description = "start a run in the cave a code names", HelpName = "CODE" };
        var replay = new Option<string?>("--replay") { Description = "show a recorded run (Space pause, Right step, 1 2 4 speed)", HelpName = "FILE" };
        var root = new RootCommand("Delvora: a 2D action platformer in generated caves")
        {
            dataDir, scene, seed, script, frames, screenshot, debug, replay, caveCode, online,
        };
        root.SetAction(result =>
        {
            var given = new DesktopOptions.Given(
                result.GetValue(dataDir), result.GetValue(scene), result.GetValue(seed), result.GetValue(script),
                result.GetValue(frames), result.GetValue(screenshot) ?? [], result.GetValue(debug),
                result.GetValue(replay), result.GetValue(caveCode));
            // The scene names and the script's controls are made only when there is something to check against them.
            var options = DesktopOptions.Read(given, given.Scene != null ? AllSceneNames() : [],
                given.Script != null ? ScriptControls() : [], out var errors);
            if (options == null)
            {
                foreach (string error in errors)
                    Console.Error.WriteLine(error);
                return BadCommandLine;
            }
            if (!display.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine(DisplayCheck.NoDisplay);
                return Failed;
            }
            return Run(options with { Online = result.GetValue(online) });
        });
        foreach (var help in root.Options.OfType<HelpOption>())
            if (help.Action is SynchronousCommandLineAction standard)
                help.Action = new HelpWithMore(standard);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line for the first mistake; the rest usually follow from it.
            Console.Error.WriteLine($"{parsed.Errors[0].Message} (see --help)");
            return BadCommandLine;
        }
        return parsed.Invoke();
    }

    /// <summary>Every scene the game has, as <c>--scene</c> accepts them.</summary>
    public static IReadOnlyList<string> AllSceneNames() => GameScenes.Names;

    /// <summary>The controls a script may press: the binding table's, the menus' navigation and the level's debug controls.</summary>
    public static IReadOnlyCollection<string> ScriptControls() =>
        Controls.Default().Entries.Concat(NavigationControls.Navigation().Entries).Select(e => e.Control)
            .Concat([RunDebug.ToTotem, RunDebug.ToPortal, RunDebug.Hurt]).ToHashSet();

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
            DataJson.Use(engine.Assets);
            engine.SetService(Controls.Default());
            var playback = ReplayPlayback.Start(engine, replay, out string error);
            if (playback == null)
            {
                Console.Error.WriteLine($"--replay: {error}");
                return 2;
            }
            var host = new RaylibHost(options, engine, new ReplayViewer(playback, engine.Assets)) { replayPlayback = playback };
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
            return Failed;
        }
        if (options.Replay != null)
            return ShowReplay(options);
        Log.OpenFile(dataDirectory);
        try
        {
            var engine = new Engine(dataDirectory, seed: Environment.TickCount);
            void Prepare()
            {
                DataJson.Use(engine.Assets);
                var archive = new ReplayArchive(dataDirectory);
                engine.SetService(archive);
                engine.SetService<DesktopShell>(new RaylibDesktop());
                var session = ReplaySession.Record(engine);
                session.RunFinished += run => archive.Add(run);
                BestSplits.Follow(engine, session);
                engine.SetService(new LaunchOptions { scene = options.Scene, seed = options.Seed, debug = options.Debug });
                Delvora.Game.Progress.OnlineServer.Install(engine, options.Online);
                SpriteAtlas.Register(engine.Assets);
                Game.Access.AccessSettings.Apply(engine);
                PlayerControls.Apply(engine);
                SoundClipLoader.Register(engine.Assets, dataDirectory);
                SoundClipLoader.RenderAhead(engine.Assets, dataDirectory);
                GameScenes.Register(engine);
                if (options.Input != null)
                    Log.Info($"script {Path.GetFileName(options.Script)}: {options.Input.Steps.Count} steps");
            }

            string first = options.Scene ?? StartupScene.Name;
            if (options.CaveCode == null)
            {
                // Behind a menu, the first level's one-time work is done before the player presses play.
                try
                {
                    return new RaylibHost(options, engine) { frameDrawn = () => LevelWarmUp.AfterFrameDrawn(engine) }.Run(first, Prepare);
                }
                finally
                {
                    LevelWarmUp.Of(engine)?.Finish(TimeSpan.FromSeconds(2));
                }
            }
            // A refused code is a mistake on the command line: told before any window opens.
            Prepare();
            string? refused = SpecialRuns.Of(engine).StartCode(options.CaveCode, DateOnly.FromDateTime(DateTime.UtcNow));
            if (refused != null)
            {
                Console.Error.WriteLine($"--cave-code {options.CaveCode}: {refused}");
                return BadCommandLine;
            }
            return new RaylibHost(options, engine).Run(SceneNames.Jogo);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped on an unexpected error: {e}");
            return Failed;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>The standard help, then the scenes and the script format.</summary>
    sealed class HelpWithMore(SynchronousCommandLineAction standard) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int code = standard.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.Write(DesktopOptions.HelpDetails(AllSceneNames(), ScriptControls()));
            return code;
        }
    }
}
