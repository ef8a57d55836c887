using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// A rectangle of <see cref="size"/> centred on its object, coloured by its four vertex colours,
/// which blend across it. Vertex order: top-left, top-right, bottom-left, bottom-right.
/// </summary>
public sealed class GradientQuad : Component
{
    readonly Color[] vertexColors = [Color.white, Color.white, Color.black, Color.black];

    public Vector2 size { get; set; } = Vector2.One;
    SortingPlace sorting = new("Background");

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

    /// <summary>The four vertex colours (a copy); setting needs exactly four.</summary>
    public Color[] colors
    {
        get => (Color[])vertexColors.Clone();
        set
        {
            if (value.Length != 4)
                throw new ArgumentException($"a quad has 4 vertex colours, not {value.Length}", nameof(value));
            value.CopyTo(vertexColors, 0);
        }
    }

    public Color Vertex(int index) => vertexColors[index];

    public void SetColors(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        vertexColors[0] = topLeft;
        vertexColors[1] = topRight;
        vertexColors[2] = bottomLeft;
        vertexColors[3] = bottomRight;
    }
}
