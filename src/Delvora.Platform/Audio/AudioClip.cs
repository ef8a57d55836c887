namespace Delvora.Platform.Audio;

/// <summary>
/// A sound as mono 16-bit PCM. A clip can be made before its samples exist: it then holds a way
/// to get them (read from a cache, or rendered) that runs on the first call that needs them or
/// on a background thread that asks for them ahead. Such a clip may let its samples go again
/// (<see cref="Release"/>) and gets them the same way when next needed, so a long piece of music
/// need not stay in memory while nothing plays it. A clip made with a known sample count knows
/// its length without loading; any clip knows it once it has loaded once.
/// </summary>
public sealed class AudioClip
{
    readonly Func<short[]> load;
    readonly bool releasable;
    readonly Lock gate = new();
    volatile short[]? pcm;
    volatile int knownSamples;

    public AudioClip(string name, short[] pcm, int sampleRate = 44100)
        : this(name, sampleRate, pcm.Length, () => pcm, releasable: false)
    {
        this.pcm = pcm;
    }

    /// <summary>A clip of float samples in [-1, 1], stored as 16-bit PCM.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, ToPcm16(samples), sampleRate)
    {
    }

    /// <summary>
    /// A clip whose samples come from <paramref name="load"/> when first needed, and again after
    /// a <see cref="Release"/>. <paramref name="sampleCount"/>, when known, answers
    /// <see cref="length"/> without loading.
    /// </summary>
    public AudioClip(string name, int sampleRate, int? sampleCount, Func<short[]> load)
        : this(name, sampleRate, sampleCount, load, releasable: true)
    {
    }

    AudioClip(string name, int sampleRate, int? sampleCount, Func<short[]> load, bool releasable)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        frequency = sampleRate;
        knownSamples = sampleCount ?? -1;
        this.load = load;
        this.releasable = releasable;
    }

    public string name { get; }
    public int frequency { get; }

    /// <summary>The samples; loads them (waiting for a load under way elsewhere) when they are not there.</summary>
    public short[] Pcm
    {
        get
        {
            var loaded = pcm;
            if (loaded != null)
                return loaded;
            lock (gate)
            {
                loaded = pcm;
                if (loaded == null)
                {
                    loaded = load();
                    knownSamples = loaded.Length;
                    pcm = loaded;
                }
                return loaded;
            }
        }
    }

    /// <summary>True while the samples are in memory.</summary>
    public bool IsLoaded => pcm != null;

    /// <summary>True when <see cref="Release"/> can let the samples go (they can be loaded again).</summary>
    public bool CanRelease => releasable;

    /// <summary>
    /// Lets the samples go until they are next needed; true when there were samples to let go.
    /// A clip made from samples (nothing to load them from again) keeps them.
    /// </summary>
    public bool Release()
    {
        if (!releasable)
            return false;
        lock (gate)
        {
            bool had = pcm != null;
            pcm = null;
            return had;
        }
    }

    public int samples
    {
        get
        {
            int known = knownSamples;
            return known >= 0 ? known : Pcm.Length;
        }
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    public override string ToString() => $"clip {name} ({length:0.00} s)";

    public static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }
}
