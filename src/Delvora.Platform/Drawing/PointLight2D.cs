using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// A round glow centred on its object, added onto whatever is drawn under it: <see cref="bands"/>
/// discs, one inside the other, each adding <see cref="intensity"/> of <see cref="color"/>, so the
/// light is brightest at its middle and falls off in steps. The backend draws the discs in the
/// world target's own pixels (<see cref="Rings"/>), so a light keeps the pixel-art look at any
/// render scale. It sorts with the other drawables by its layer and order.
/// </summary>
public sealed class PointLight2D : Component
{
    SortingPlace sorting = new(SortingLayers.Default);

    public Color color { get; set; } = Color.white;

    float reach = 1f;

    /// <summary>Radius of the outermost band, world units.</summary>
    public float radius
    {
        get => reach;
        set
        {
            if (reach == value)
                return;
            reach = value;
            if (gameObject != null)
                Engine.TrackingDrawables?.Changed(gameObject, DrawableIndex.Change.Extent);
        }
    }

    /// <summary>What one band adds (0 to 1); the middle gets <see cref="bands"/> times as much.</summary>
    public float intensity { get; set; } = 0.15f;

    /// <summary>How many discs make the fall-off (1 to 6).</summary>
    public int bands
    {
        get => bandCount;
        set => bandCount = Math.Clamp(value, 1, MaxBands);
    }

    public const int MaxBands = 6;
    int bandCount = 3;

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

    /// <summary>
    /// The light in a view's target pixels: its centre on a whole pixel and each band's radius in
    /// whole pixels, outermost first (a band under one pixel is left out). Writes into
    /// <paramref name="radii"/> and returns how many bands there are.
    /// </summary>
    public int Rings(in WorldView view, Span<int> radii, out int centreX, out int centreY)
    {
        var p = transform.position;
        var at = view.WorldToTarget(new Vector2(p.X, p.Y));
        centreX = (int)MathF.Floor(at.X);
        centreY = (int)MathF.Floor(at.Y);
        float outer = radius * view.pixelsPerUnit;
        int n = 0;
        for (int i = 0; i < bandCount && n < radii.Length; i++)
        {
            int r = (int)MathF.Round(outer * (bandCount - i) / bandCount);
            if (r < 1)
                break;
            radii[n++] = r;
        }
        return n;
    }
}
