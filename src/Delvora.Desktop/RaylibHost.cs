using System.Diagnostics;
using Delvora.Game.Replay;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// The windowed game: opens the window and the audio device, runs the engine's frames at the
/// target frame rate, feeds input, turns the audio state into sound, draws, takes the requested
/// screenshots, and tells the game when the window loses focus or is minimised (app paused) and
/// when it closes (app quitting).
/// </summary>
sealed class RaylibHost : IRenderer
{
    /// <summary>With --debug, frame times are logged every this many frames.</summary>
    public const int DebugReportFrames = 450;

    /// <summary>Frame length the game clock uses while a script runs, so scripted runs are the same on any machine.</summary>
    public const float ScriptedFrameSeconds = 1f / 90f;

    readonly DesktopOptions options;
    readonly Engine engine;
    readonly ReplayViewer? viewer;
    readonly Dictionary<int, List<string>> screenshots = new();
    TextureCache textures = null!;
    RaylibRenderer renderer = null!;
    RaylibAudio audio = null!;
    RaylibInput input = null!;
    UiPass ui = null!;
    Action<Engine> drawUi = null!; // made once: a method group passed each frame would be a new delegate each frame
    WindowState windowed;
    bool paused;
    int appliedFps = -1;
    int frame;
    double slowestWork, totalWork, slowestFrame;
    long frameStarted, lastFrameStarted, reportStarted;

    public RaylibHost(DesktopOptions options, Engine engine, ReplayViewer? viewer = null)
    {
        this.options = options;
        this.engine = engine;
        this.viewer = viewer;
        foreach (var s in options.Screenshots)
        {
            if (!screenshots.TryGetValue(s.Frame, out var list))
                screenshots[s.Frame] = list = new List<string>();
            list.Add(s.Path);
        }
        windowed = WindowState.Load(engine.Preferences);
        if (viewer != null)
            windowed = windowed with { Width = Screen.Of(engine).width, Height = Screen.Of(engine).height, FullScreen = false };
    }

    void FitWindowToMonitor()
    {
        if (viewer != null || windowed.FullScreen)
            return;
        int monitor = Raylib.GetCurrentMonitor();
        var fitted = windowed.FitWithin(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted == windowed)
            return;
        Log.Info($"the window of {windowed.Width} x {windowed.Height} is larger than the screen; opened at {fitted.Width} x {fitted.Height}");
        windowed = fitted;
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(0, 0);
    }

    /// <summary>
    /// Opens the window, starts <paramref name="firstScene"/> and runs until the window closes or
    /// the frame limit is reached. <paramref name="prepare"/> (the game's services and scenes) and
    /// the first scene's build run on a worker while the window and the audio device open, which
    /// takes the system a good part of a second; nothing else touches the engine until both are done.
    /// </summary>
    public int Run(string firstScene, Action? prepare = null)
    {
        engine.Renderer = this;
        textures = new TextureCache();
        ui = new UiPass(engine.Assets, textures);
        drawUi = ui.Draw;
        // The devices' tables are made on the worker too (first), so the window starts opening sooner;
        // the worker is a thread of its own, as starting the thread pool would hold the main thread up.
        var firstBuild = viewer == null
            ? Task.Factory.StartNew(() =>
            {
                AddDevices();
                BuildFirstScene(firstScene, prepare);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : null;
        if (viewer != null)
            AddDevices();
        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(windowed.Width, windowed.Height, "Delvora");
        if (!Raylib.IsWindowReady())
        {
            firstBuild?.Wait();
            Log.Error("the window could not be opened (is there a display?)");
            return Program.Failed;
        }
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        FitWindowToMonitor();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; only closing the window quits
        renderer = new RaylibRenderer(textures);
        audio = RaylibAudio.Open(options.Debug);
        // Only while the build still runs: then the driver's first-use work costs nothing.
        if (firstBuild is { IsCompleted: false })
            RaylibRenderer.WarmUp();
        firstBuild?.GetAwaiter().GetResult(); // a failure of the build is the game's failure

        var screen = Screen.Of(engine);
        screen.fullScreen = windowed.FullScreen;
        if (viewer == null)
            screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var clock = Stopwatch.StartNew();
        string shownScene = "";
        try
        {
            while (!Raylib.WindowShouldClose() && !screen.quitRequested)
            {
                HandleWindow(screen);
                float dt = options.Script != null ? ScriptedFrameSeconds : Raylib.GetFrameTime();
                frame++;
                lastFrameStarted = frameStarted;
                frameStarted = Stopwatch.GetTimestamp();
                if (options.Debug && frame > 1)
                    slowestFrame = Math.Max(slowestFrame, Stopwatch.GetElapsedTime(lastFrameStarted, frameStarted).TotalMilliseconds);
                if (viewer == null)
                    engine.Frame(dt);
                else if (!ShowReplay(viewer))
                    break;
                if (options.Debug && engine.Scenes.ActiveSceneName != shownScene)
                {
                    shownScene = engine.Scenes.ActiveSceneName;
                    Log.Info($"scene \"{shownScene}\" active");
                }
                if (options.Frames > 0 && frame >= options.Frames)
                    break;
            }
        }
        finally
        {
            Log.Info($"{frame} frames in {clock.Elapsed.TotalSeconds:0.00} s");
            ReportMissedScreenshots();
            Quit(screen);
        }
        return 0;
    }

    /// <summary>
    /// Devices first, then the script: both feed the input before the interface reads it, and
    /// before any ticker the game adds while it builds. A replay brings its own input; the
    /// player's keys only drive the viewer.
    /// </summary>
    void AddDevices()
    {
        input = new RaylibInput(engine, options.Debug);
        if (viewer == null)
            engine.AddTicker(input);
        if (options.Input != null)
            engine.AddTicker(new ScriptPlayer(engine, options.Input, input));
    }

    /// <summary>
    /// The game's preparation and the first scene, built for the window's size, its components
    /// started as the first frame would start them (before any update; the frame's input comes
    /// after, as every scene's first frame has nothing pressed yet).
    /// </summary>
    void BuildFirstScene(string firstScene, Action? prepare)
    {
        prepare?.Invoke();
        var screen = Screen.Of(engine);
        screen.fullScreen = windowed.FullScreen;
        screen.SetSize(windowed.Width, windowed.Height);
        Log.Info($"window {screen.width} x {screen.height}, starting scene \"{firstScene}\"");
        engine.Scenes.LoadNow(firstScene);
        engine.StartPending();
        ui.PrepareStandardFont();
    }

    /// <summary>One window frame of a replay: the next recorded frame, or the same picture again while paused.</summary>
    bool ShowReplay(ReplayViewer shown)
    {
        if (shown.CloseRequested)
            return false;
        Raylib.SetTargetFPS(shown.FrameRate);
        if (shown.Advance())
            replayPlayback!.StepFrame();
        else
            Render(engine);
        return true;
    }

    /// <summary>The replay being shown, set by the caller with the viewer.</summary>
    public ReplayPlayback? replayPlayback { get; init; }

    void HandleWindow(Screen screen)
    {
        bool altEnter = Raylib.IsKeyPressed(KeyboardKey.Enter)
            && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter)
            screen.fullScreen = !screen.fullScreen;
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (screen.fullScreen != isFull)
        {
            Raylib.ToggleBorderlessWindowed();
            Log.Info(screen.fullScreen ? "fullscreen" : "windowed");
        }
        // A replay keeps the window size it was recorded at, whatever the window does.
        if (viewer != null)
            return;
        if (!screen.fullScreen && Raylib.IsWindowResized())
            windowed = windowed with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (screen.targetFrameRate != appliedFps)
        {
            appliedFps = screen.targetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, appliedFps));
        }

        bool nowPaused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (nowPaused != paused)
        {
            paused = nowPaused;
            if (paused)
                input.ReleaseAll();
            Log.Info(paused ? "app paused (window lost focus or minimised)" : "app resumed");
            engine.SendApplicationPause(paused);
        }
    }

    /// <summary>The engine's drawing step: sound for this frame's audio state, then the picture.</summary>
    public void Render(Engine e)
    {
        audio.Update(e);
        Raylib.BeginDrawing();
        renderer.Draw(e, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), drawUi);
        if (screenshots.Remove(frame, out var paths))
            foreach (string path in paths)
                Screenshot.Write(path, frame);
        viewer?.DrawOverlay(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), textures);
        double work = Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds;
        Raylib.EndDrawing(); // presents, polls input and waits for the frame rate
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            using var self = Process.GetCurrentProcess();
            Log.Info($"first frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
        }
        frameDrawn?.Invoke();
        if (options.Debug)
            Report(work);
    }

    bool firstFrameLogged;

    /// <summary>Called on this thread after each frame has been presented (work that must not delay a frame starts here).</summary>
    public Action? frameDrawn { get; init; }

    // Work is the frame up to presenting; the frame itself runs from one frame's start to the
    // next's (presenting and waiting for the frame rate included), so the rate is the real one.
    void Report(double workMs)
    {
        totalWork += workMs;
        slowestWork = Math.Max(slowestWork, workMs);
        if (frame == 1)
            reportStarted = frameStarted;
        if (frame % DebugReportFrames != 0)
            return;
        long now = Stopwatch.GetTimestamp();
        double seconds = Stopwatch.GetElapsedTime(reportStarted, now).TotalSeconds;
        const int frames = DebugReportFrames;
        Log.Info($"frames {frame - DebugReportFrames + 1}-{frame}: {seconds * 1000 / frames:0.00} ms a frame ({frames / seconds:0.0} fps), "
            + $"slowest frame {slowestFrame:0.00} ms; work before presenting {totalWork / DebugReportFrames:0.00} ms on average, slowest {slowestWork:0.00} ms; "
            + $"{renderer.LastDrawCount} world drawables");
        totalWork = slowestWork = slowestFrame = 0;
        reportStarted = now;
    }

    void ReportMissedScreenshots()
    {
        foreach (var (f, paths) in screenshots)
            foreach (string p in paths)
                Log.Warn($"screenshot for frame {f} ({p}) was not taken: the game stopped after frame {frame}");
    }

    void Quit(Screen screen)
    {
        (windowed with { FullScreen = screen.fullScreen }).Save(engine.Preferences);
        engine.SendApplicationQuit();
        engine.Preferences.Save();
        audio.Dispose();
        ui.Dispose();
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
