using Delvora.Platform;

namespace Delvora.Desktop;

/// <summary>The window's size and fullscreen flag as remembered between runs in the preferences.</summary>
sealed record WindowState(int Width, int Height, bool FullScreen)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullScreenKey = "windowFullScreen";
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16384;

    public static readonly WindowState Default = new(1280, 720, false);

    /// <summary>The remembered state; sizes out of range (a damaged or hand-edited file) fall back to the default.</summary>
    public static WindowState Load(Preferences prefs)
    {
        int w = prefs.GetInt(WidthKey, Default.Width), h = prefs.GetInt(HeightKey, Default.Height);
        bool full = prefs.GetInt(FullScreenKey, 0) != 0;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            Log.Warn($"remembered window size {w} x {h} is out of range; using {Default.Width} x {Default.Height}");
            (w, h) = (Default.Width, Default.Height);
        }
        return new WindowState(w, h, full);
    }

    /// <summary>
    /// This state with each side cut to the monitor's (a size of 0 is unknown and left alone): a
    /// window remembered on a larger monitor, or the default on a small one, would otherwise open
    /// with part of the game (its edge buttons) off the screen.
    /// </summary>
    public WindowState FitWithin(int monitorWidth, int monitorHeight)
    {
        int w = monitorWidth > 0 ? Math.Min(Width, Math.Max(MinWidth, monitorWidth)) : Width;
        int h = monitorHeight > 0 ? Math.Min(Height, Math.Max(MinHeight, monitorHeight)) : Height;
        return this with { Width = w, Height = h };
    }

    public void Save(Preferences prefs)
    {
        prefs.SetInt(WidthKey, Math.Clamp(Width, MinWidth, MaxSide));
        prefs.SetInt(HeightKey, Math.Clamp(Height, MinHeight, MaxSide));
        prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }
}
