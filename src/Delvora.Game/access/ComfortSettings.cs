using Delvora.Platform;

namespace Delvora.Game.Access;

/// <summary>
/// Comfort settings: screen shake (off or a strength), reduced flashes (blinks and red flashes
/// become a steady outline), the interface text size and whether held controls are held or toggled.
/// </summary>
public static class ComfortSettings
{
    /// <summary>Off, then strengths from a quarter to full; full is the default.</summary>
    public static readonly PlayerSetting Shake = new("screenShake", "Screen shake", ["Off", "25%", "50%", "75%", "100%"], defaultStep: 4);

    public static readonly PlayerSetting Flashes = new("reducedFlashes", "Reduced flashes", ["Off", "On"]);

    public static readonly PlayerSetting TextSize = new("textSize", "Text size", ["x1", "x1.5", "x2"]);

    public static readonly PlayerSetting HeldControls = new("heldControls", "Held controls", ["Hold", "Toggle"]);

    public static readonly PlayerSetting[] All = [Shake, Flashes, TextSize, HeldControls];

    static readonly float[] TextScales = [1f, 1.5f, 2f];

    /// <summary>
    /// How strong a screen shake is drawn: 0 (off) to 1 (full). Anything that shakes the view
    /// multiplies its offset by this, so the one setting rules every shake.
    /// </summary>
    public static float ShakeStrength(Preferences p) => Shake.Read(p) * 0.25f;

    public static bool ReducedFlashes(Preferences p) => Flashes.Read(p) == 1;

    /// <summary>The one factor the interface applies to its text: 1, 1.5 or 2.</summary>
    public static float TextScale(Preferences p) => TextScales[TextSize.Read(p)];

    public static bool ToggleHeld(Preferences p) => HeldControls.Read(p) == 1;

    /// <summary>The outline a hurt or struck figure shows in place of a flash when flashes are reduced.</summary>
    public static readonly Color HurtOutline = new(1f, 1f, 1f, 1f);
}
