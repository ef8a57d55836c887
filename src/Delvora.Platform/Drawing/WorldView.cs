using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// What a camera shows, in the pixels of the low-resolution world target. With a
/// <see cref="PixelPerfectCamera"/> the target is its reference resolution grown to the window's
/// shape (<see cref="PixelPerfectCamera.TargetSize"/>), at the pixels per unit that make the
/// reference height show the camera's orthographic size: a wider window shows more world, never
/// a stretched one. Without one it is <see cref="DefaultReferenceHeight"/> pixels high and as wide
/// as the camera's aspect asks, the camera's orthographic size high. The view is centred on the camera.
/// Target pixels count from the top-left corner, y down.
/// </summary>
public readonly record struct WorldView(Vector2 center, float pixelsPerUnit, int targetWidth, int targetHeight)
{
    public const int DefaultReferenceHeight = 180;

    public static WorldView For(Camera camera)
    {
        int w, h, refHeight;
        var ppc = camera.GetComponent<PixelPerfectCamera>();
        if (ppc != null && ppc.enabled)
        {
            var screen = Screen.Of(camera.Engine);
            (w, h) = ppc.TargetSize(screen.width, screen.height);
            refHeight = ppc.refResolutionY;
        }
        else
            (w, h, refHeight) = (Math.Max(1, (int)MathF.Round(DefaultReferenceHeight * camera.aspect)), DefaultReferenceHeight, DefaultReferenceHeight);
        float ortho = camera.orthographicSize > 1e-4f ? camera.orthographicSize : 1e-4f;
        var p = camera.transform.position;
        return new WorldView(new Vector2(p.X, p.Y), refHeight / (2f * ortho), w, h);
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
