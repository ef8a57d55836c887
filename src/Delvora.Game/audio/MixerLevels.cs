using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// The three mixer levels and the rule that turns a stored volume into one: level in decibels =
/// 20 × log10(volume), so 1 gives 0 dB and the default 0.75 about -2.5 dB. A volume of 0 (or less)
/// would be minus infinity; it is held at the mixer's floor instead.
/// </summary>
public static class MixerLevels
{
    public const string MusicVol = "MusicVol";
    public const string SfxVol = "SfxVol";
    public const string UiVol = "UiVol";

    public const float DefaultVolume = 0.75f;

    public static float ToDecibels(float volume)
    {
        if (!(volume > 0f))
            return AudioMixer.FloorDb;
        return Math.Max(20f * MathF.Log10(volume), AudioMixer.FloorDb);
    }

    public static void Apply(AudioMixer mixer, string parameter, float volume) => mixer.SetFloat(parameter, ToDecibels(volume));

    /// <summary>A volume as the sliders can set it: 0 to 1; anything that is not a number gives the default.</summary>
    public static float Usable(float volume) => float.IsNaN(volume) ? DefaultVolume : Math.Clamp(volume, 0f, 1f);

    /// <summary>The stored volume under <paramref name="key"/>, brought into 0 to 1 (a hand-edited file may hold anything).</summary>
    public static float Stored(Preferences preferences, string key) => Usable(preferences.GetFloat(key, DefaultVolume));

    /// <summary>Sets all three levels from the stored volumes (default 0.75 each).</summary>
    public static void ApplyStored(AudioMixer mixer, Preferences preferences)
    {
        Apply(mixer, MusicVol, Stored(preferences, PrefKeys.MusicVolume));
        Apply(mixer, SfxVol, Stored(preferences, PrefKeys.SfxVolume));
        Apply(mixer, UiVol, Stored(preferences, PrefKeys.UiVolume));
    }
}
