using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// Where the world target sits in the window: scaled by the largest whole factor that fits and
/// centred, with bars around it. A window smaller than the target shrinks it to fit instead.
/// </summary>
public readonly record struct Letterbox(float scale, int x, int y, int width, int height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int targetWidth, int targetHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int whole = Math.Min(windowWidth / targetWidth, windowHeight / targetHeight);
        float scale = whole >= 1 ? whole : Math.Min(windowWidth / (float)targetWidth, windowHeight / (float)targetHeight);
        int w = (int)MathF.Round(targetWidth * scale), h = (int)MathF.Round(targetHeight * scale);
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel in target pixels (may fall outside the target, on a bar).</summary>
    public Vector2 WindowToTarget(Vector2 window) => new((window.X - x) / scale, (window.Y - y) / scale);

    public Vector2 TargetToWindow(Vector2 target) => new(x + target.X * scale, y + target.Y * scale);
}
