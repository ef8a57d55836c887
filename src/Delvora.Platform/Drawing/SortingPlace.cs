namespace Delvora.Platform.Drawing;

/// <summary>Where a drawn thing sorts: its sorting layer, by name and by position in <see cref="SortingLayers.Names"/>, and its order within that layer.</summary>
public struct SortingPlace(string layer)
{
    string layerName = layer;
    int layerIndex = SortingLayers.IndexOf(layer);
    short order;

    public string LayerName
    {
        readonly get => layerName;
        set
        {
            layerName = value;
            layerIndex = SortingLayers.IndexOf(value);
        }
    }

    /// <summary>The position of <see cref="LayerName"/> in <see cref="SortingLayers.Names"/>, −1 when it is not a layer.</summary>
    public readonly int LayerIndex => layerIndex;

    /// <summary>Order within the sorting layer; kept in the 16-bit range the sorting uses.</summary>
    public int Order
    {
        readonly get => order;
        set => order = (short)Math.Clamp(value, short.MinValue, short.MaxValue);
    }
}
