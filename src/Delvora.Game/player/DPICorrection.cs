using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// Fits the pixel-perfect camera at scene start: the reference resolution follows the stored
/// render scale "DPI", and a binary search over the assets' pixels per unit finds the view
/// closest to <see cref="targetOrthoSize"/>. Then the follow camera is aligned. The size each
/// try gives is worked out from the values, so the search needs no drawn frame: it runs before
/// the first update, and the alignment after the first frame's updates (once the level has put
/// the hero at his start), before the scene's first picture. The black cover is never shown, and
/// the loading card gives way straight to the cave with the hero in view.
/// </summary>
public sealed class DPICorrection : Component
{
    public const float DefaultDpi = 0.5f;

    public PixelPerfectCamera? pixelPerfect;
    public Camera? camera;
    public GameObject? blackScreen;
    public float targetOrthoSize = 3.6f;
    public int maxPPU = 100;
    public CameraFollow? camFollow;

    /// <summary>True once the fitting has ended.</summary>
    public bool fitted { get; private set; }

    bool aligning;

    protected override void Start()
    {
        Fit();
        aligning = true;
    }

    protected override void LateUpdate()
    {
        if (!aligning)
            return;
        aligning = false;
        camFollow?.LateAlignment();
        blackScreen?.SetActive(false);
        fitted = true;
    }

    void Fit()
    {
        float d = Delvora.Game.Menus.SettingsManager.UsableDpi(Engine.Preferences.GetFloat(PrefKeys.Dpi, DefaultDpi));
        Screen.Of(Engine).resolutionScalingFixedDPIFactor = d;
        if (pixelPerfect != null && camera != null)
        {
            pixelPerfect.refResolutionY = (int)MathF.Round(d * 360f, MidpointRounding.ToEven);
            pixelPerfect.refResolutionX = (int)MathF.Round(d * 360f * camera.aspect, MidpointRounding.ToEven);

            int l = 0, r = maxPPU, best = 25;
            float bestDiff = 1000f;
            while (r - l > 1)
            {
                int m = l + (r - l) / 2;
                pixelPerfect.assetsPPU = m;
                // The size the pixel-perfect camera gives, not the camera's current one: the fall
                // zoom may be easing the camera's size.
                float diff = targetOrthoSize - pixelPerfect.orthographicSize;
                if (MathF.Abs(diff) <= bestDiff)
                {
                    best = m;
                    bestDiff = MathF.Abs(diff);
                }
                if (diff < 0)
                    l = m;
                else
                    r = m;
            }
            pixelPerfect.assetsPPU = best;
        }
    }
}
