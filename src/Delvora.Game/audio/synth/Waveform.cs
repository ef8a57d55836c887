namespace Delvora.Game.Audio;

/// <summary>The oscillator shapes a layer can use.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

public static class WaveformNames
{
    /// <summary>Reads a wave name from a patch file; null for an unknown name.</summary>
    public static Waveform? Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "sine" => Waveform.Sine,
        "square" or "pulse" => Waveform.Square,
        "triangle" or "tri" => Waveform.Triangle,
        "saw" or "sawtooth" => Waveform.Saw,
        "noise" => Waveform.Noise,
        _ => null,
    };
}
