using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// A rectangle of a texture shown in the world: its pivot (pixels from the rectangle's
/// bottom-left corner) sits on the object's position, and <see cref="pixelsPerUnit"/> texture
/// pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit, string name = "", SliceBorder? border = null)
    {
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0
            || rect.x + rect.width > texture.Width || rect.y + rect.height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside {texture}");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"pixels per unit {pixelsPerUnit}");
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
        this.border = border;
    }

    /// <summary>A sprite showing a whole texture, pivot in the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = PaletteGrid.DefaultPixelsPerUnit, string name = "") =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(texture.Width / 2f, texture.Height / 2f), pixelsPerUnit,
            name.Length > 0 ? name : texture.name);

    public Texture texture { get; }
    public PixelRect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; }

    /// <summary>Nine-slice insets in pixels, for sprites drawn sliced to a size.</summary>
    public SliceBorder? border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => $"sprite {name}";
}
