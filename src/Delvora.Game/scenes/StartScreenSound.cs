/*
 * Runs the start screen's sound controls. Start gives the music a clip if it has none, applies the
 * stored level and hooks up the widgets, which must be assigned before it runs; a missing one is
 * skipped. After that a press goes through PlaySound and a slider move through SetMusic, and each
 * refreshes its own text.
 */
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// The start screen's two controls: the button plays the coin sound and counts it on screen; the
/// slider sets the music level (and keeps it in the preferences, as the settings do).
/// </summary>
public sealed class StartScreenSound : Component
{
    public const string MusicPath = "Music/lobby0";

    public Text? countText;
    public Text? musicText;
    public Slider? musicSlider;
    public Button? soundButton;
    SoundManager? sound;
    int plays;

    protected override void Start()
    {
        sound = SoundManager.Of(Engine);
        // A clip that is already set is left alone, so its playback is not restarted here.
        if (sound?.ambientMusic is { } music && music.clip == null)
        {
            music.clip = Engine.Assets.Load<AudioClip>(MusicPath);
            music.Play();
        }
        float stored = MixerLevels.Stored(Engine.Preferences, PrefKeys.MusicVolume);
        MixerLevels.Apply(Engine.Audio.Mixer, MixerLevels.MusicVol, stored);
        if (musicSlider != null)
        {
            // Set silently and before the listener is added, so loading does not write the
            // preference back; ShowMusic below fills the text instead.
            musicSlider.SetValueWithoutNotify(stored);
            musicSlider.onValueChanged.AddListener(SetMusic);
        }
        soundButton?.onClick.AddListener(PlaySound);
        ShowMusic(stored);
        ShowCount();
    }

    void PlaySound()
    {
        plays++;
        sound?.PlaycoinPickSound();
        Log.Info($"start screen: the button played the coin sound ({plays} so far)");
        ShowCount();
    }

    void SetMusic(float volume)
    {
        MixerLevels.Apply(Engine.Audio.Mixer, MixerLevels.MusicVol, volume);
        Engine.Preferences.SetFloat(PrefKeys.MusicVolume, volume);
        Engine.Audio.Mixer.GetFloat(MixerLevels.MusicVol, out float db);
        Log.Info($"start screen: music level {volume:0.00} ({db:0.0} dB)");
        ShowMusic(volume);
    }

    void ShowCount()
    {
        if (countText != null)
            countText.text = plays == 0 ? "press for a coin" : $"coins heard: {plays}";
    }

    void ShowMusic(float volume)
    {
        // Rounds before the cast, which alone would truncate: 0.456 gives 46, not 45. Halves go to
        // the even number, so 0.125 gives 12.
        if (musicText != null)
            musicText.text = $"music {(int)MathF.Round(volume * 100)}%";
    }
}
