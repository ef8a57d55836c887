/*
 * Writes the whole header from the sample count before any sample, so the stream is filled front
 * to back without seeking.
 */
namespace Delvora.Game.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file (for listening to and checking content).</summary>
public static class WavFile
{
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate = RenderedClip.SampleRate)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size leaves out its own 8 leading bytes: 4 (WAVE) + 24 (format chunk) + 8 (data
        // chunk header) = 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
            w.Write(ToPcm16(s));
    }

    /// <summary>
    /// Clamping first keeps the cast in range: 1.5 gives 32767, -1 gives -32767.
    /// </summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
}
