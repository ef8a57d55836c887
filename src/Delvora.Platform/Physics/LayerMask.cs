namespace Delvora.Platform.Physics;

/// <summary>A set of object layers (0..31) as bits; converts to and from its int value.</summary>
public readonly record struct LayerMask(int value)
{
    public const int AllLayers = -1;

    /// <summary>Every layer but 2, the layer that line casts skip by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static LayerMask GetMask(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
            if (l is >= 0 and < 32)
                v |= 1 << l;
        return new LayerMask(v);
    }

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);
}
