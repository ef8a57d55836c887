namespace Delvora.Platform.Audio;

/// <summary>
/// A sound as mono 16-bit PCM. A clip can be made before its samples exist: it then holds a way
/// to get them (read from a cache, or rendered) that runs once, on the first call that needs
/// them or on a background thread that asks for them ahead. A clip made with a known sample
/// count knows its length without that.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<short[]> pcm;
    readonly int? knownSamples;

    public AudioClip(string name, short[] pcm, int sampleRate = 44100)
        : this(name, sampleRate, pcm.Length, () => pcm)
    {
        _ = this.pcm.Value;
    }

    /// <summary>A clip of float samples in [-1, 1], stored as 16-bit PCM.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, ToPcm16(samples), sampleRate)
    {
    }

    /// <summary>
    /// A clip whose samples come from <paramref name="load"/> when first needed.
    /// <paramref name="sampleCount"/>, when known, answers <see cref="length"/> without loading.
    /// </summary>
    public AudioClip(string name, int sampleRate, int? sampleCount, Func<short[]> load)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        frequency = sampleRate;
        knownSamples = sampleCount;
        pcm = new Lazy<short[]>(load, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string name { get; }
    public int frequency { get; }

    /// <summary>The samples; loads them (waiting for a load under way elsewhere) when they are not there yet.</summary>
    public short[] Pcm => pcm.Value;

    /// <summary>True once the samples are in memory.</summary>
    public bool IsLoaded => pcm.IsValueCreated;

    public int samples => knownSamples ?? pcm.Value.Length;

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
