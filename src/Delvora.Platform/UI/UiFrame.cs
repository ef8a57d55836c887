namespace Delvora.Platform.UI;

/// <summary>
/// Where one level of the widget tree sits on the screen: its own rectangle in its local units
/// (<see cref="rx"/>, <see cref="ry"/>, <see cref="rw"/>, <see cref="rh"/>, y up) and the map from
/// those units to screen pixels with y up (<c>pixel = origin + scale × local</c>).
/// </summary>
internal readonly record struct UiFrame(float ox, float oy, float sx, float sy, float rx, float ry, float rw, float rh)
{
    /// <summary>The frame of a canvas: the whole screen, in reference pixels.</summary>
    public static UiFrame ForCanvas(float scaleFactor, int screenWidth, int screenHeight) =>
        new(0, 0, scaleFactor, scaleFactor, 0, 0, screenWidth / scaleFactor, screenHeight / scaleFactor);

    /// <summary>The frame of a child laid out by <paramref name="rt"/> inside this frame.</summary>
    public UiFrame Child(RectTransform rt, float scaleX, float scaleY)
    {
        float aMinX = rx + rt.anchorMin.X * rw, aMinY = ry + rt.anchorMin.Y * rh;
        float aMaxX = rx + rt.anchorMax.X * rw, aMaxY = ry + rt.anchorMax.Y * rh;
        float w = aMaxX - aMinX + rt.sizeDelta.X;
        float h = aMaxY - aMinY + rt.sizeDelta.Y;
        float px = aMinX + (aMaxX - aMinX) * rt.pivot.X + rt.anchoredPosition.X;
        float py = aMinY + (aMaxY - aMinY) * rt.pivot.Y + rt.anchoredPosition.Y;
        return new UiFrame(ox + sx * px, oy + sy * py, sx * scaleX, sy * scaleY, -rt.pivot.X * w, -rt.pivot.Y * h, w, h);
    }

    /// <summary>This frame's rectangle in screen pixels, top-left origin (a negative size counts as empty).</summary>
    public UiRect ToScreen(int screenHeight)
    {
        float x0 = ox + sx * rx, x1 = ox + sx * (rx + rw);
        float y0 = oy + sy * ry, y1 = oy + sy * (ry + rh);
        if (rw < 0)
            x1 = x0;
        if (rh < 0)
            y1 = y0;
        float left = MathF.Min(x0, x1), bottom = MathF.Min(y0, y1);
        float width = MathF.Abs(x1 - x0), height = MathF.Abs(y1 - y0);
        return new UiRect(left, screenHeight - (bottom + height), width, height);
    }
}
