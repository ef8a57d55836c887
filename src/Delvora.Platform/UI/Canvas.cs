using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>
/// The root of a screen of widgets. Its children are laid out in <see cref="referenceResolution"/>
/// pixels and scaled to the screen by <see cref="scaleFactor"/>. By default (<see cref="expand"/>)
/// the scale is the largest at which the whole reference area fits the screen, taken down to a
/// whole number so pixel art stays crisp: a wider or taller screen shows more reference pixels
/// across or down, and widgets anchored to an edge follow it. Without it the scale follows the
/// screen's height (or its width, or a blend: <see cref="matchWidthOrHeight"/>). Canvases draw in
/// <see cref="sortingOrder"/> (lower first); a canvas inside another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout is authored for, in reference pixels.</summary>
    public Vector2 referenceResolution = new(320, 180);

    /// <summary>
    /// Fits the whole reference area on any screen shape (scale by the shorter side, in whole
    /// steps once the screen is at least the reference size). False: <see cref="matchWidthOrHeight"/> decides.
    /// </summary>
    public bool expand = true;

    /// <summary>Without <see cref="expand"/>: 0 scales with the screen's width, 1 with its height; between blends the two (logarithmically).</summary>
    public float matchWidthOrHeight = 1f;

    /// <summary>Canvases with a higher order draw on top and receive pointers first.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per reference pixel at the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Screen pixels per reference pixel for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        float refW = referenceResolution.X > 0 ? referenceResolution.X : 1;
        float refH = referenceResolution.Y > 0 ? referenceResolution.Y : 1;
        if (expand)
            return FitScale(screenWidth, screenHeight, refW, refH);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        if (m == 1)
            return Math.Max(1, screenHeight) / refH;
        if (m == 0)
            return Math.Max(1, screenWidth) / refW;
        float logW = MathF.Log2(Math.Max(1, screenWidth) / refW);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / refH);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    /// <summary>
    /// The largest scale at which a reference area fits the screen: whole numbers from the
    /// reference size up, a fraction only for a screen smaller than it.
    /// </summary>
    public static float FitScale(int screenWidth, int screenHeight, float referenceWidth, float referenceHeight)
    {
        float fit = Math.Min(Math.Max(1, screenWidth) / Math.Max(1f, referenceWidth), Math.Max(1, screenHeight) / Math.Max(1f, referenceHeight));
        return fit >= 1 ? MathF.Floor(fit + 1e-4f) : fit;
    }

    internal void SetScale(float factor) => scaleFactor = factor;

    protected override void OnEnable() => UiEventSystem.For(Engine).Register(this);
    protected override void OnDisable() => UiEventSystem.For(Engine).Unregister(this);
}
