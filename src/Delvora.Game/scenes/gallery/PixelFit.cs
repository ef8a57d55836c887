using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// Holds the camera on its object at the orthographic size where one art pixel (16 a cell) is
/// one target pixel. The pixel-perfect camera beside it only takes a whole number of pixels per
/// unit and sets its own size when it is enabled, so this one sets the size after it, every frame.
/// </summary>
public sealed class PixelFit : Component
{
    public float orthographicSize = 3.6f;

    Camera? cam;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (cam != null)
            cam.orthographicSize = orthographicSize;
    }
}
