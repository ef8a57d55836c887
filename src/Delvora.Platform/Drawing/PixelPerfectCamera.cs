namespace Delvora.Platform.Drawing;

/// <summary>
/// Keeps pixel art crisp: the world is drawn into a target of exactly the reference resolution,
/// and the camera on the same object gets the orthographic size at which one sprite pixel is
/// one target pixel (reference height / (2 × assets pixels per unit)). The size is set when this
/// component is enabled and whenever a value changes, so a zoom that changes the camera's size
/// afterwards is kept.
/// </summary>
public sealed class PixelPerfectCamera : Component
{
    int refX = 320;
    int refY = 180;
    int ppu = 25;

    public int refResolutionX
    {
        get => refX;
        set { refX = Math.Max(1, value); Apply(); }
    }

    public int refResolutionY
    {
        get => refY;
        set { refY = Math.Max(1, value); Apply(); }
    }

    public int assetsPPU
    {
        get => ppu;
        set { ppu = Math.Max(1, value); Apply(); }
    }

    /// <summary>The orthographic size these values give.</summary>
    public float orthographicSize => refY / (2f * ppu);

    protected override void OnEnable() => Apply();

    void Apply()
    {
        if (gameObject == null)
            return;
        var camera = GetComponent<Camera>();
        if (camera != null)
            camera.orthographicSize = orthographicSize;
    }
}
