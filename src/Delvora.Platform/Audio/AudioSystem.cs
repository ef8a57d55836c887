namespace Delvora.Platform.Audio;

/// <summary>A one-shot sound requested this frame.</summary>
public readonly record struct OneShotRequest(AudioSource Source, AudioClip Clip, float VolumeScale);

/// <summary>
/// The audio state of one engine: the mixer, the live sources and the one-shots of the frame.
/// A backend turns this into sound; without one the state still behaves the same.
/// </summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    readonly List<OneShotRequest> oneShots = new();

    internal AudioSystem(Engine engine) => this.engine = engine;

    public AudioMixer Mixer { get; } = new();
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>One-shots requested since the last end of frame (a backend reads them while drawing).</summary>
    public IReadOnlyList<OneShotRequest> OneShots => oneShots;

    /// <summary>How many plays were started in total (sources and one-shots); tests read it.</summary>
    public long PlaysStarted { get; private set; }

    public event Action<AudioSource>? Started;

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void SourceStarted(AudioSource s)
    {
        PlaysStarted++;
        Started?.Invoke(s);
    }

    internal void OneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        PlaysStarted++;
        oneShots.Add(new OneShotRequest(s, clip, volumeScale));
    }

    internal void EndFrame() => oneShots.Clear();

    /// <summary>The gain a source plays at: its volume times its mixer group's level (0 when muted).</summary>
    public float EffectiveVolume(AudioSource s) => s.mute ? 0f : s.volume * Mixer.Gain(s.outputAudioMixerGroup);

    internal Engine Engine => engine;
}
