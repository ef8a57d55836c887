using Delvora.Game.Replay;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Shows a replay in the window (<c>--replay FILE</c>): the recorded frames played at their own
/// lengths, with Space to pause, 1, 2 and 4 for the speed, Right (or .) to step a frame while
/// paused, and Escape to close. The player's own keys never reach the game.
/// </summary>
sealed class ReplayViewer(ReplayPlayback playback)
{
    public const int BaseFrameRate = 90;

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;
    public bool CloseRequested { get; private set; }

    /// <summary>The frame rate the window should run at for the chosen speed.</summary>
    public int FrameRate => BaseFrameRate * Speed;

    /// <summary>Reads the viewer's keys; true when a recorded frame should be played this window frame.</summary>
    public bool Advance()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
            Paused = !Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One))
            Speed = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two))
            Speed = 2;
        if (Raylib.IsKeyPressed(KeyboardKey.Four))
            Speed = 4;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            CloseRequested = true;
        bool step = Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Period);
        if (playback.Finished)
        {
            playback.FinishRun();
            return false;
        }
        return !Paused || step;
    }

    /// <summary>A line over the picture saying where the replay is and how to drive it.</summary>
    public void DrawOverlay(int width, int height)
    {
        int size = Math.Max(10, height / 40);
        string state = playback.Finished
            ? $"END: {playback.End?.result ?? playback.Replay.end.result}"
            : Paused ? "PAUSED" : $"x{Speed}";
        string text = $"REPLAY  {state}  frame {playback.Frame}/{playback.Replay.frames.Count}   "
            + "Space pause   Right step   1 2 4 speed   Esc close";
        int w = Raylib.MeasureText(text, size);
        var box = new Rectangle(size / 2f, height - size * 2.2f, w + size, size * 1.7f);
        Raylib.DrawRectangleRec(box, new Color(12, 8, 18, 200));
        Raylib.DrawText(text, (int)(box.X + size / 2f), (int)(box.Y + size * 0.35f), size, new Color(245, 240, 230, 255));
    }
}
