/*
 * Checks how the settings component turns stored preferences into slider positions and a quality
 * step, and how changes go back to the preferences, the mixer and the screen. Each test builds its
 * own small Screen around a headless host, optionally with preferences stored beforehand, then
 * drives SettingsManager directly and reads the results from the engine.
 */
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class SettingsManagerTests
{
    /// <summary>
    /// Inside this class the name Screen means this helper, so the platform's own Screen has to be
    /// written with its full namespace.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SettingsManager Settings;

        /// <summary>
        /// Preferences are stored before the component exists, so that it finds them when it
        /// starts. The widgets are assigned before the first step for the same reason.
        /// </summary>
        public Screen(Action<Delvora.Platform.Preferences>? stored = null)
        {
            stored?.Invoke(Host.Engine.Preferences);
            var canvas = Host.Engine.CreateObject("Canvas").AddComponent<Canvas>();
            Slider Make(string name) => MenuSkin.Slider(canvas.transform, name, MenuSkin.Center, default, new(60, 6));
            Settings = Host.Engine.CreateObject("Settings").AddComponent<SettingsManager>();
            Settings.musicSlider = Make("Music");
            Settings.sfxSlider = Make("Sfx");
            Settings.uiSlider = Make("Ui");
            Settings.qualityValue = MenuSkin.Label(canvas.transform, "Quality", "", MenuSkin.Center, default, new(20, 8));
            Host.Step();
        }

        public string Quality => Settings.qualityValue!.text;
        /// <summary>
        /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails
        /// the test where a default of 0 could pass as full volume.
        /// </summary>
        public float Db(string parameter) => Host.Engine.Audio.Mixer.GetFloat(parameter, out float db) ? db : float.NaN;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_fresh_install_shows_every_slider_at_three_quarters_and_quality_3()
    {
        using var s = new Screen();
        Assert.Equal([0.75f, 0.75f, 0.75f], new[] { s.Settings.musicSlider!.value, s.Settings.sfxSlider!.value, s.Settings.uiSlider!.value });
        Assert.Equal("3", s.Quality);
    }

    /// <summary>
    /// For example, a factor of 0.5 gives 10 × 0.5 − 2 = 3, and 0.3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "1")]
    [InlineData(0.4f, "2")]
    [InlineData(0.5f, "3")]
    public void The_quality_step_shown_is_round_of_ten_times_dpi_minus_two(float dpi, string shown)
    {
        using var s = new Screen(p => p.SetFloat(PrefKeys.Dpi, dpi));
        Assert.Equal(shown, s.Quality);
        Assert.Equal(shown, SettingsManager.QualityStep(dpi));
    }

    /// <summary>
    /// Starting from 0.5, going up leaves even the preference unwritten. Three steps down go 0.4,
    /// 0.3 and 0.3 again, which shows the lower bound; the screen's factor and the stored value
    /// must follow.
    /// </summary>
    [Fact]
    public void Quality_up_at_the_top_changes_nothing_and_down_stops_at_the_bottom()
    {
        using var s = new Screen();
        var screen = Delvora.Platform.Drawing.Screen.Of(s.Host.Engine);
        screen.resolutionScalingFixedDPIFactor = 0.5f;

        s.Settings.qualityUp();
        Assert.Equal(("3", 0.5f), (s.Quality, s.Settings.qualityNum));
        Assert.False(s.Host.Engine.Preferences.HasKey(PrefKeys.Dpi));

        s.Settings.qualityDown();
        Assert.Equal("2", s.Quality);
        Assert.Equal(0.4f, screen.resolutionScalingFixedDPIFactor, 4);
        s.Settings.qualityDown();
        s.Settings.qualityDown();

        Assert.Equal("1", s.Quality);
        Assert.Equal(0.3f, s.Settings.qualityNum, 4);
        Assert.Equal(0.3f, s.Host.Engine.Preferences.GetFloat(PrefKeys.Dpi), 4);
        Assert.Equal(0.3f, screen.resolutionScalingFixedDPIFactor, 4);
    }

    /// <summary>
    /// Levels follow 20 × log10(volume), so 1 gives 0 dB and 0.1 gives −20 dB. The listener is on
    /// the music slider alone; the explicit updateValues call brings in the other two.
    /// </summary>
    [Fact]
    public void Moving_the_sliders_sets_the_mixer_levels_in_decibels_and_keeps_the_volumes()
    {
        using var s = new Screen();
        s.Settings.musicSlider!.onValueChanged.AddListener(_ => s.Settings.updateValues());
        s.Settings.musicSlider.value = 1f;
        s.Settings.sfxSlider!.value = 0.1f;
        s.Settings.uiSlider!.value = 0f;
        s.Settings.updateValues();

        Assert.Equal(0f, s.Db(MixerLevels.MusicVol), 3);
        Assert.Equal(-20f, s.Db(MixerLevels.SfxVol), 3);
        // a volume of 0 would be minus infinity: the level is held at the mixer's floor
        Assert.Equal(AudioMixer.FloorDb, s.Db(MixerLevels.UiVol));
        var prefs = s.Host.Engine.Preferences;
        Assert.Equal((1f, 0.1f, 0f), (prefs.GetFloat(PrefKeys.MusicVolume), prefs.GetFloat(PrefKeys.SfxVolume), prefs.GetFloat(PrefKeys.UiVolume)));
    }

    /// <summary>
    /// One volume is stored and another is not, so the test also shows that a missing one falls
    /// back to 0.75 independently.
    /// </summary>
    [Fact]
    public void Stored_volumes_come_back_on_the_sliders()
    {
        using var s = new Screen(p => p.SetFloat(PrefKeys.SfxVolume, 0.2f));
        Assert.Equal(0.2f, s.Settings.sfxSlider!.value);
        Assert.Equal(0.75f, s.Settings.musicSlider!.value);
    }
}
