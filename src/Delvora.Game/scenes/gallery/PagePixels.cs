using System.Numerics;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The gallery's page as pixels of the world target, counted from its top-left corner with y
/// down, and where such a pixel is in the world: the camera looks at the origin and one art pixel
/// (1/<see cref="PaletteGrid.DefaultPixelsPerUnit"/> units) is one target pixel.
/// </summary>
public readonly record struct PagePixels(int Width, int Height)
{
    public static float PixelsPerUnit => PaletteGrid.DefaultPixelsPerUnit;

    /// <summary>The camera's orthographic size at which the page fills the target pixel for pixel.</summary>
    public float OrthographicSize => Height / (2f * PixelsPerUnit);

    /// <summary>The world point at the top-left corner of pixel (x, y).</summary>
    public Vector3 World(float x, float y) => new((x - Width / 2f) / PixelsPerUnit, (Height / 2f - y) / PixelsPerUnit, 0);

    /// <summary>Where to put a sprite's object so the frame's top-left corner lands on pixel (x, y).</summary>
    public Vector3 SpriteAt(Sprite sprite, int x, int y) => World(x + sprite.pivot.X, y + sprite.rect.height - sprite.pivot.Y);

    /// <summary>The centre and size in world units of a rectangle of pixels.</summary>
    public (Vector3 Centre, Vector2 Size) Rect(int x, int y, int w, int h) =>
        (World(x + w / 2f, y + h / 2f), new Vector2(w / PixelsPerUnit, h / PixelsPerUnit));
}
