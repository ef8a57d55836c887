using System.Globalization;
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The settings screen: three volume sliders kept in the preferences and applied to the mixer
/// levels at once (20 × log10 of the volume; a volume of 0 holds the level at the mixer's floor),
/// and the render-quality stepper over "DPI" 0.3, 0.4 and 0.5, shown as steps 1 to 3.
/// </summary>
public sealed class SettingsManager : Component
{
    public const float DefaultDpi = 0.5f;

    // A step is refused beyond these, with a margin for the single-precision sums.
    public const float HighestDpi = 0.51f;
    public const float LowestDpi = 0.29f;
    public const float DpiStep = 0.1f;

    public AudioMixer? musicMixer, sfxMixer, uiMixer;
    public Slider? musicSlider, sfxSlider, uiSlider;
    public Text? qualityValue;
    public float qualityNum;

    /// <summary>The percentages beside the sliders, when the layout shows them.</summary>
    public Text? musicPercent, sfxPercent, uiPercent;

    Preferences Prefs => Engine.Preferences;

    protected override void Start()
    {
        musicMixer ??= Engine.Audio.Mixer;
        sfxMixer ??= Engine.Audio.Mixer;
        uiMixer ??= Engine.Audio.Mixer;
        musicSlider?.SetValueWithoutNotify(MixerLevels.Stored(Prefs, PrefKeys.MusicVolume));
        sfxSlider?.SetValueWithoutNotify(MixerLevels.Stored(Prefs, PrefKeys.SfxVolume));
        uiSlider?.SetValueWithoutNotify(MixerLevels.Stored(Prefs, PrefKeys.UiVolume));
        qualityNum = StoredDpi(Prefs);
        showQuality();
        showPercents();
    }

    /// <summary>Applies and stores the three volumes (the sliders call it when they change).</summary>
    public void updateValues()
    {
        Apply(musicMixer, MixerLevels.MusicVol, musicSlider, PrefKeys.MusicVolume);
        Apply(sfxMixer, MixerLevels.SfxVol, sfxSlider, PrefKeys.SfxVolume);
        Apply(uiMixer, MixerLevels.UiVol, uiSlider, PrefKeys.UiVolume);
        showPercents();
    }

    void Apply(AudioMixer? mixer, string parameter, Slider? slider, string key)
    {
        if (slider == null)
            return;
        if (mixer != null)
            MixerLevels.Apply(mixer, parameter, slider.value);
        Prefs.SetFloat(key, slider.value);
    }

    public void qualityUp() => step(qualityNum + DpiStep);

    public void qualityDown() => step(qualityNum - DpiStep);

    void step(float v)
    {
        if (v > HighestDpi || v < LowestDpi)
            return;
        qualityNum = v;
        showQuality();
        Prefs.SetFloat(PrefKeys.Dpi, v);
        Prefs.Save();
        Screen.Of(Engine).resolutionScalingFixedDPIFactor = v;
    }

    /// <summary>
    /// A "DPI" value as the stepper can set it: the nearest of 0.3, 0.4 and 0.5; anything that is
    /// not a number gives the default. The screen's fitting reads it, so a hand-edited file must
    /// not make the view tiny or huge.
    /// </summary>
    public static float UsableDpi(float dpi) =>
        float.IsFinite(dpi) ? MathF.Round(Math.Clamp(dpi, 0.3f, 0.5f) * 10f, MidpointRounding.ToEven) / 10f : DefaultDpi;

    /// <summary>The stored "DPI", made usable.</summary>
    public static float StoredDpi(Preferences preferences) => UsableDpi(preferences.GetFloat(PrefKeys.Dpi, DefaultDpi));

    /// <summary>The quality step a "DPI" value shows: round(dpi × 10) − 2, halves to even.</summary>
    public static string QualityStep(float dpi) =>
        ((int)MathF.Round(dpi * 10f, MidpointRounding.ToEven) - 2).ToString(CultureInfo.InvariantCulture);

    void showQuality()
    {
        if (qualityValue != null)
            qualityValue.text = QualityStep(qualityNum);
    }

    void showPercents()
    {
        Percent(musicPercent, musicSlider);
        Percent(sfxPercent, sfxSlider);
        Percent(uiPercent, uiSlider);
    }

    static void Percent(Text? text, Slider? slider)
    {
        if (text != null && slider != null)
            text.text = ((int)MathF.Round(slider.value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The volumes reach the preferences file when the screen closes, not at every drag step.</summary>
    protected override void OnDestroy() => Prefs.Save();
}
