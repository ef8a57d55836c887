using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// Shows a sprite at its object's transform: tinted by <see cref="color"/>, mirrored by the flips
/// (about the pivot), ordered by sorting layer, then sorting order, then creation. Drawn while the
/// component is enabled on an active object.
/// </summary>
public sealed class SpriteRenderer : Component
{
    Vector2? sizeOverride;
    Sprite? shown;
    SpriteDrawMode mode;

    public Sprite? sprite
    {
        get => shown;
        set
        {
            if (ReferenceEquals(shown, value))
                return;
            shown = value;
            ExtentChanged();
        }
    }
    public Color color { get; set; } = Color.white;

    /// <summary>A one-pixel outline drawn around the sprite's shape in this colour; none while its alpha is 0.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteDrawMode drawMode
    {
        get => mode;
        set
        {
            if (mode == value)
                return;
            mode = value;
            ExtentChanged();
        }
    }

    SortingPlace sorting = new(SortingLayers.Default);

    public string sortingLayerName
    {
        get => sorting.LayerName;
        set => sorting.LayerName = value;
    }

    /// <summary>The position of <see cref="sortingLayerName"/> in <see cref="SortingLayers.Names"/>, −1 when it is not a layer.</summary>
    public int sortingLayerIndex => sorting.LayerIndex;

    /// <summary>Order within the sorting layer; kept in the 16-bit range the sorting uses.</summary>
    public int sortingOrder
    {
        get => sorting.Order;
        set => sorting.Order = value;
    }

    public Material? material { get; set; }

    /// <summary>The area in world units (before scale) that sliced and tiled modes fill; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => sizeOverride ?? sprite?.size ?? Vector2.Zero;
        set
        {
            if (sizeOverride == value)
                return;
            sizeOverride = value;
            ExtentChanged();
        }
    }

    void ExtentChanged()
    {
        if (gameObject != null)
            Engine.TrackingDrawables?.Changed(gameObject, DrawableIndex.Change.Extent);
    }

    /// <summary>True when the drawing is an area of <see cref="size"/> (tiled, or sliced with a sprite that has borders).</summary>
    public bool drawsArea => mode == SpriteDrawMode.Tiled || (mode == SpriteDrawMode.Sliced && shown?.border != null);

    /// <summary>
    /// How far from its origin the drawing can reach at this placement, however it is turned or
    /// flipped: for a picture, its width, height and the pivot's distance together; for an area
    /// (<see cref="drawsArea"/>), its size and how far the pivot puts its far corner. 0 without a
    /// sprite; not finite when the placement or size is not.
    /// </summary>
    public float Reach(in Placement placement)
    {
        var s = shown;
        if (s == null)
            return 0;
        if (drawsArea)
        {
            float k = MathF.Max(MathF.Abs(placement.scale.X), MathF.Abs(placement.scale.Y));
            float fx = s.rect.width > 0 ? MathF.Abs(s.pivot.X / s.rect.width) : 0;
            float fy = s.rect.height > 0 ? MathF.Abs(s.pivot.Y / s.rect.height) : 0;
            var area = size;
            return (MathF.Abs(area.X) * (1 + fx) + MathF.Abs(area.Y) * (1 + fy)) * k;
        }
        float kp = MathF.Max(MathF.Abs(placement.scale.X), MathF.Abs(placement.scale.Y)) / s.pixelsPerUnit;
        return (s.rect.width + s.rect.height + MathF.Abs(s.pivot.X) + MathF.Abs(s.pivot.Y)) * kp;
    }

    /// <summary>The drawn rectangle in the object's units, the pivot at the origin, flips applied.</summary>
    public (Vector2 min, Vector2 max) LocalRect()
    {
        if (sprite == null)
            return (Vector2.Zero, Vector2.Zero);
        var s = drawMode == SpriteDrawMode.Simple ? sprite.size : size;
        float px = sprite.pivot.X / sprite.rect.width, py = sprite.pivot.Y / sprite.rect.height;
        float left = -px * s.X, right = (1 - px) * s.X, bottom = -py * s.Y, top = (1 - py) * s.Y;
        if (flipX)
            (left, right) = (-right, -left);
        if (flipY)
            (bottom, top) = (-top, -bottom);
        return (new Vector2(left, bottom), new Vector2(right, top));
    }

    /// <summary>The world box the sprite covers.</summary>
    public (Vector2 min, Vector2 max) bounds
    {
        get
        {
            var (min, max) = LocalRect();
            return Placement.Of(transform).Bounds(min, max);
        }
    }

    /// <summary>True when the sprite is drawn and some enabled camera's view touches it.</summary>
    public bool isVisible
    {
        get
        {
            if (sprite == null || !isActiveAndEnabled || color.a <= 0)
                return false;
            var (min, max) = bounds;
            var cameras = Camera.AllCameras(Engine);
            for (int i = 0; i < cameras.Count; i++)
                if (WorldView.For(cameras[i]).Overlaps(min, max))
                    return true;
            return false;
        }
    }
}
