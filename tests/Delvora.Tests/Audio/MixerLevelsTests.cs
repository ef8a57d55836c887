/*
 * Checks how slider volumes become mixer decibels, first through the pure conversion and then
 * through the mixer. ToDecibels is tested alone, Apply writes one level, and ApplyStored reads the
 * preferences and writes all three. Gain turns a level back into a linear factor, which closes the
 * round trip.
 */
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Platform.Audio;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Audio;

public class MixerLevelsTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, -2.4988f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    public void The_level_is_20_log10_of_the_volume(float volume, float db) =>
        Assert.Equal(db, MixerLevels.ToDecibels(volume), 3);

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1e-9f)]
    [InlineData(float.NaN)]
    public void A_slider_at_0_holds_the_level_at_the_floor_not_minus_infinity(float volume)
    {
        // Without the floor, 1e-9 would give -180 dB, 0 minus infinity, and a negative volume NaN.
        Assert.Equal(AudioMixer.FloorDb, MixerLevels.ToDecibels(volume));
        var mixer = new AudioMixer();
        MixerLevels.Apply(mixer, MixerLevels.SfxVol, volume);
        Assert.Equal(0f, mixer.Gain(MixerLevels.SfxVol));
    }

    [Fact]
    public void The_stored_volumes_set_the_three_levels_with_0_75_as_the_default()
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Preferences;
        prefs.SetFloat(PrefKeys.SfxVolume, 1f);
        prefs.SetFloat(PrefKeys.UiVolume, 0f);
        var mixer = host.Engine.Audio.Mixer;

        MixerLevels.ApplyStored(mixer, prefs);

        Assert.True(mixer.GetFloat(MixerLevels.MusicVol, out float music));
        // No music volume is stored, so the default applies: 20 * log10(0.75) = -2.4988, which
        // rounds to -2.5.
        Assert.Equal(-2.5f, music, 1);
        Assert.True(mixer.GetFloat(MixerLevels.SfxVol, out float sfx));
        Assert.Equal(0f, sfx);
        Assert.True(mixer.GetFloat(MixerLevels.UiVol, out float ui));
        Assert.Equal(AudioMixer.FloorDb, ui);
        Assert.Equal(0.75f, mixer.Gain(MixerLevels.MusicVol), 3);
    }
}
