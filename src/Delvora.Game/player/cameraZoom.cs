using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// Widens the view while the hero falls, so he sees where he lands: a steady fall at speed |v|
/// settles at size 3.6 + |v| × <see cref="scaler"/>; standing eases back to 3.6, rising keeps the zoom.
/// </summary>
public sealed class cameraZoom : Component
{
    public const float BaseSize = 3.6f;

    public float scaler;
    public Rigidbody2D? playerRb;
    public Camera? virtualCamera;
    public float scaler36, scaler2;

    protected override void Start()
    {
        scaler36 = scaler * BaseSize;
        scaler2 = scaler * scaler;
    }

    protected override void FixedUpdate()
    {
        if (playerRb == null || virtualCamera == null)
            return;
        float s = virtualCamera.orthographicSize;
        float v = playerRb.velocity.Y;
        if (v < 0)
            virtualCamera.orthographicSize = s + scaler36 - scaler * s + MathF.Abs(v) * scaler2;
        else if (v == 0 && s != BaseSize)
            virtualCamera.orthographicSize = s + (BaseSize - s) * scaler;
    }
}
