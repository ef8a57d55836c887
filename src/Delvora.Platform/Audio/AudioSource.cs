namespace Delvora.Platform.Audio;

/// <summary>
/// Plays a clip. Whether it is still playing is tracked here from the clip's length, the pitch
/// and unscaled time (sound keeps running while the game is paused), so the rules built on
/// <see cref="isPlaying"/> behave the same with and without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    float startedAt;
    float pitchValue = 1f;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }

    /// <summary>The mixer group ("MusicVol", "SfxVol", "UiVol") whose level scales this source.</summary>
    public string? outputAudioMixerGroup { get; set; }

    public float pitch
    {
        get => pitchValue;
        set => pitchValue = value;
    }

    /// <summary>Counts calls to <see cref="Play"/>; the backend restarts its voice when it changes.</summary>
    public int PlayCount { get; private set; }
    public bool Playing { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!Playing || clip == null || !isActiveAndEnabled)
                return false;
            if (loop)
                return true;
            float rate = MathF.Abs(pitchValue);
            if (rate < 1e-4f)
                return true;
            return Time.unscaledTime - startedAt < clip.length / rate;
        }
    }

    /// <summary>Seconds into the clip (at pitch 1) since the last <see cref="Play"/>.</summary>
    public float PlaybackPosition
    {
        get
        {
            if (clip == null || !Playing)
                return 0f;
            float t = (Time.unscaledTime - startedAt) * MathF.Abs(pitchValue);
            return loop && clip.length > 0 ? t % clip.length : Math.Min(t, clip.length);
        }
    }

    public void Play()
    {
        if (clip == null)
            return;
        Playing = true;
        startedAt = Time.unscaledTime;
        PlayCount++;
        Engine.Audio.SourceStarted(this);
    }

    public void Stop() => Playing = false;

    /// <summary>Plays a clip once on top of whatever this source plays, at <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot != null && isActiveAndEnabled)
            Engine.Audio.OneShot(this, oneShot, volumeScale);
    }

    protected override void Awake()
    {
        Engine.Audio.Register(this);
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable() => Playing = false;

    protected override void OnDestroy() => Engine.Audio.Unregister(this);
}
