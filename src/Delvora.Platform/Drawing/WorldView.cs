using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// What a camera shows, in the pixels of the low-resolution world target. With a
/// <see cref="PixelPerfectCamera"/> the target is its reference resolution; without one it is
/// <see cref="DefaultReferenceHeight"/> pixels high and as wide as the camera's aspect asks.
/// Either way the view is the camera's orthographic size high, centred on the camera.
/// Target pixels count from the top-left corner, y down.
/// </summary>
public readonly record struct WorldView(Vector2 center, float pixelsPerUnit, int targetWidth, int targetHeight)
{
    public const int DefaultReferenceHeight = 180;

    public static WorldView For(Camera camera)
    {
        int w, h;
        var ppc = camera.GetComponent<PixelPerfectCamera>();
        if (ppc != null && ppc.enabled)
            (w, h) = (ppc.refResolutionX, ppc.refResolutionY);
        else
            (w, h) = (Math.Max(1, (int)MathF.Round(DefaultReferenceHeight * camera.aspect)), DefaultReferenceHeight);
        float ortho = camera.orthographicSize > 1e-4f ? camera.orthographicSize : 1e-4f;
        var p = camera.transform.position;
        return new WorldView(new Vector2(p.X, p.Y), h / (2f * ortho), w, h);
    }

    public float worldWidth => targetWidth / pixelsPerUnit;
    public float worldHeight => targetHeight / pixelsPerUnit;

    public Vector2 WorldToTarget(Vector2 world) =>
        new((world.X - center.X) * pixelsPerUnit + targetWidth * 0.5f, targetHeight * 0.5f - (world.Y - center.Y) * pixelsPerUnit);

    public Vector2 TargetToWorld(Vector2 pixel) =>
        new(center.X + (pixel.X - targetWidth * 0.5f) / pixelsPerUnit, center.Y + (targetHeight * 0.5f - pixel.Y) / pixelsPerUnit);

    /// <summary>True when the world box touches the view.</summary>
    public bool Overlaps(Vector2 min, Vector2 max)
    {
        float hw = worldWidth * 0.5f, hh = worldHeight * 0.5f;
        return max.X >= center.X - hw && min.X <= center.X + hw && max.Y >= center.Y - hh && min.Y <= center.Y + hh;
    }
}
