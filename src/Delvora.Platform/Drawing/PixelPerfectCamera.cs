namespace Delvora.Platform.Drawing;

/// <summary>
/// Keeps pixel art crisp: the world is drawn into a target of exactly the reference resolution,
/// and the camera on the same object gets the orthographic size at which one sprite pixel is
/// one target pixel (reference height / (2 × assets pixels per unit)). The size is set when this
/// component is enabled and whenever a value changes, so a zoom that changes the camera's size
/// afterwards is kept. With <see cref="expandToWindow"/> (the default) the target grows to the
/// window's shape at the same whole scale: a wider or taller window shows more of the world at
/// the same pixel size instead of stretching it or adding bars (<see cref="TargetSize"/>).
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

    /// <summary>Whether the target takes the window's shape (more world on a wider window) or stays the reference size.</summary>
    public bool expandToWindow = true;

    /// <summary>
    /// The world target for a window of this size: the reference resolution scaled by the largest
    /// whole factor that fits the window, then widened and heightened to fill the window at that
    /// factor. A window smaller than the reference keeps the reference size (shrunk to fit).
    /// </summary>
    public (int width, int height) TargetSize(int windowWidth, int windowHeight)
    {
        int scale = Math.Min(Math.Max(1, windowWidth) / refX, Math.Max(1, windowHeight) / refY);
        if (!expandToWindow || scale < 1)
            return (refX, refY);
        return (Math.Max(refX, windowWidth / scale), Math.Max(refY, windowHeight / scale));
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
