namespace Delvora.Game.Audio;

/// <summary>Mono samples in [-1, 1] at 44100 Hz rendered from a sound or music file.</summary>
public sealed record RenderedClip(string Name, float[] Samples, bool Loop)
{
    public const int SampleRate = LayerRenderer.SampleRate;

    public float Seconds => Samples.Length / (float)SampleRate;
}
