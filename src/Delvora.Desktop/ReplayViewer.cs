using Delvora.Game.Replay;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Shows a replay in the window (<c>--replay FILE</c>): the recorded frames played at their own
/// lengths, with Space to pause, 1, 2 and 4 for the speed, Right (or .) to step a frame while
/// paused, M for the map of the cave being played with the whole run's route in it, and Escape
/// to close. The player's own keys never reach the game.
/// </summary>
sealed class ReplayViewer(ReplayPlayback playback, Delvora.Platform.Assets assets)
{
    Delvora.Platform.Drawing.Texture? map;
    int mapCave = -1;
    bool showMap;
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
        if (Raylib.IsKeyPressed(KeyboardKey.M))
            showMap = !showMap;
        bool step = Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Period);
        if (playback.Finished)
        {
            playback.FinishRun();
            return false;
        }
        return !Paused || step;
    }

    /// <summary>The cave the replay is in at its current frame (its index in the run).</summary>
    int CaveNow()
    {
        var caves = playback.Replay.caves;
        int i = 0;
        while (i + 1 < caves.Count && caves[i + 1].firstFrame <= playback.Frame)
            i++;
        return i;
    }

    /// <summary>A line over the picture saying where the replay is and how to drive it, and the map when asked for.</summary>
    public void DrawOverlay(int width, int height, TextureCache textures)
    {
        if (showMap && playback.Replay.caves.Count > 0)
        {
            int cave = CaveNow();
            if (cave != mapCave)
            {
                map = Delvora.Platform.Drawing.Texture.FromImage(CaveMap.Render(assets, playback.Replay.caves[cave]), "replay map");
                mapCave = cave;
            }
            // The map in whole pixels, as large as fits in most of the window.
            int scale = Math.Max(1, Math.Min(width * 9 / 10 / map!.Width, height * 7 / 10 / map.Height));
            int mw = map.Width * scale, mh = map.Height * scale;
            var at = new System.Numerics.Vector2((width - mw) / 2, (height - mh) / 2);
            Raylib.DrawRectangle((int)at.X - 6, (int)at.Y - 6, mw + 12, mh + 12, new Color(12, 8, 18, 230));
            Raylib.DrawTextureEx(textures.Get(map), at, 0, scale, Color.White);
        }
        int size = Math.Max(10, height / 40);
        string state = playback.Finished
            ? $"END: {playback.End?.result ?? playback.Replay.end.result}"
            : Paused ? "PAUSED" : $"x{Speed}";
        string assisted = playback.Replay.Assisted ? "ASSISTED  " : "";
        string text = $"REPLAY  {assisted}{state}  frame {playback.Frame}/{playback.Replay.frames.Count}   "
            + "Space pause   Right step   1 2 4 speed   M map   Esc close";
        int w = Raylib.MeasureText(text, size);
        var box = new Rectangle(size / 2f, height - size * 2.2f, w + size, size * 1.7f);
        Raylib.DrawRectangleRec(box, new Color(12, 8, 18, 200));
        Raylib.DrawText(text, (int)(box.X + size / 2f), (int)(box.Y + size * 0.35f), size, new Color(245, 240, 230, 255));
    }
}
