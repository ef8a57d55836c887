namespace Delvora.Platform.Audio;

/// <summary>A sound as mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int samples => Samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => Samples.Length / (float)frequency;

    public override string ToString() => $"clip {name} ({length:0.00} s)";
}
