/*
 * Checks the synthesizer by rendering small JSON patches to samples and measuring the result
 * rather than comparing with stored audio. Most tests go through Render, then use Frequency for
 * pitch, Rms for loudness in a time window, or MixEffects.Peak for level. The envelope and the WAV
 * writer are called directly, without a patch. Tests of bad patches capture the log, since the
 * reason for a refusal appears only there. Windows are given in samples as fractions of Rate, so
 * Rate / 10 means 0.1 s.
 */
using Delvora.Game.Audio;

namespace Delvora.Tests.Audio;

public class SoundSynthTests
{
    const int Rate = RenderedClip.SampleRate;

    /// <summary>
    /// For patches that must render: a null clip throws here. Tests that expect null or read the
    /// log call SynthContent.Render themselves.
    /// </summary>
    static float[] Render(string json) => SynthContent.Render(json, "test")!.Samples;

    /// <summary>Frequency estimated from upward zero crossings over a window.</summary>
    static double Frequency(float[] s, int from, int to)
    {
        // The first crossing only opens the count, so crossings holds whole periods between first
        // and last. Three crossings at 100, 200 and 300 give 2 periods over 200 samples, which is
        // Rate / 100. With fewer than two crossings the result is 0 / 0, NaN, and the comparing
        // assertion fails.
        int first = -1, last = -1, crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                if (first < 0)
                    first = i;
                else
                    crossings++;
                last = i;
            }
        }
        return crossings * (double)Rate / (last - first);
    }

    /// <summary>
    /// Root mean square over from (included) to to (excluded). The window must not be empty, or the
    /// division gives NaN.
    /// </summary>
    static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += s[i] * s[i];
        return Math.Sqrt(sum / (to - from));
    }

    [Theory]
    [InlineData("sine", 440)]
    [InlineData("triangle", 220)]
    [InlineData("square", 330)]
    [InlineData("saw", 523.25)]
    public void Oscillators_sound_at_their_frequency(string wave, double hz)
    {
        var s = Render($$"""{ "layers": [ { "wave": "{{wave}}", "freq": {{hz}}, "length": 0.5 } ] }""");
        // The window of 0.1 to 0.4 s keeps clear of the start and end of the 0.5 s note; 1%
        // tolerance allows for crossings being placed on whole samples.
        Assert.Equal(hz, Frequency(s, Rate / 10, Rate * 4 / 10), hz * 0.01);
    }

    [Fact]
    public void A_slide_and_a_jump_move_the_pitch_where_they_say()
    {
        var slide = Render("""{ "layers": [ { "wave": "sine", "freq": 200, "freqEnd": 800, "slideTime": 0.2, "length": 0.6 } ] }""");
        // The slide is over at 0.2 s, so 0.3 to 0.5 s measures the pitch it settles on.
        Assert.Equal(800, Frequency(slide, Rate * 3 / 10, Rate / 2), 8.0);

        var jump = Render("""{ "layers": [ { "wave": "sine", "freq": 440, "jump": 12, "jumpTime": 0.2, "length": 0.5 } ] }""");
        // The two windows, 0.05 to 0.18 s and 0.25 to 0.45 s, leave out the jump at 0.2 s. Twelve
        // semitones are an octave, so 440 Hz becomes 880 Hz.
        Assert.Equal(440, Frequency(jump, Rate / 20, Rate * 18 / 100), 5.0);
        Assert.Equal(880, Frequency(jump, Rate / 4, Rate * 45 / 100), 9.0);
    }

    [Fact]
    public void The_envelope_rises_holds_and_releases_to_silence()
    {
        var layer = new SynthLayer { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        // The arguments after the layer are the time and the moment the gate closes, both in
        // seconds. With the gate at 1 s the attack ends at 0.1, the decay at 0.2 and the release
        // at 1.2.
        Assert.Equal(0f, LayerRenderer.Envelope(layer, 0f, 1f));
        Assert.Equal(0.5f, LayerRenderer.Envelope(layer, 0.05f, 1f), 3);
        Assert.Equal(1f, LayerRenderer.Envelope(layer, 0.1f, 1f), 3);
        Assert.Equal(0.5f, LayerRenderer.Envelope(layer, 0.5f, 1f), 3);
        // Halfway through the release the level must lie strictly between sustain and silence; the
        // wide range leaves the curve's shape open.
        Assert.InRange(LayerRenderer.Envelope(layer, 1.1f, 1f), 0.01f, 0.49f);
        Assert.Equal(0f, LayerRenderer.Envelope(layer, 1.2f, 1f));
        // A gate that closes during the attack releases from where the level got to.
        Assert.True(LayerRenderer.Envelope(layer, 0.051f, 0.05f) < 0.5f);
    }

    [Fact]
    public void The_same_file_always_renders_the_same_samples_and_its_seed_shapes_the_noise()
    {
        const string patch = """{ "seed": 5, "layers": [ { "wave": "noise", "length": 0.2 }, { "wave": "square", "freq": 300, "length": 0.2, "lowpass": 900, "lowpassEnd": 3000 } ] }""";
        var a = Render(patch);
        var b = Render(patch);
        // Only the seed differs. If the replaced text stopped matching the patch, other would
        // equal a and the last assertion would fail.
        var other = Render(patch.Replace("\"seed\": 5", "\"seed\": 6"));

        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    [Fact]
    public void A_sound_is_scaled_to_its_peak_and_ends_in_silence()
    {
        var s = Render("""{ "peak": 0.5, "layers": [ { "wave": "saw", "freq": 100, "length": 0.3, "gain": 7 } ], "effects": { "echoDelay": 0.1, "echoFeedback": 0.5 } }""");

        // A gain of 7 would push the mix far above full scale, so 0.5 here shows that the final
        // scaling follows the patch's peak and not the layer's gain.
        Assert.Equal(0.5f, MixEffects.Peak(s), 3);
        Assert.Equal(0f, s[^1]);
        // The echo carries the sound past its 0.32 s gate and release.
        Assert.True(Rms(s, (int)(0.36 * Rate), (int)(0.4 * Rate)) > 0.01);
    }

    [Fact]
    public void Repeats_retrigger_at_their_period_with_rising_pitch()
    {
        var s = Render("""{ "layers": [ { "wave": "sine", "freq": 400, "repeat": 0.2, "repeats": 3, "repeatPitch": 12, "length": 0.15, "release": 0.01 } ] }""");

        // Triggers fall at 0, 0.2 and 0.4 s, each an octave above the last: 400, 800, 1600 Hz.
        // Each window starts 0.02 s after its trigger and ends before the gate closes.
        Assert.Equal(400, Frequency(s, Rate / 50, Rate / 8), 6.0);
        Assert.Equal(800, Frequency(s, Rate * 22 / 100, Rate * 33 / 100), 10.0);
        Assert.Equal(1600, Frequency(s, Rate * 42 / 100, Rate * 53 / 100), 20.0);
        // A trigger is silent 0.16 s after it starts (0.15 gate plus 0.01 release), which leaves
        // this gap before the next at 0.2 s.
        Assert.True(Rms(s, (int)(0.17 * Rate), (int)(0.195 * Rate)) < 0.001, "silent between triggers");
    }

    [Fact]
    public void A_loop_has_exactly_its_length_and_no_jump_at_the_seam()
    {
        // 333 Hz does not fit a whole number of periods into 0.5 s: without the crossfade the seam would click.
        var s = Render("""{ "loop": true, "loopLength": 0.5, "loopCrossfade": 0.05, "layers": [ { "wave": "sine", "freq": 333 }, { "wave": "noise", "gain": 0.2, "lowpass": 2000 } ] }""");

        // The crossfade must not add to or take from the loop's length.
        Assert.Equal(Rate / 2, s.Length);
        // The step from the last sample back to the first is judged against the largest step
        // between neighbours inside the loop, since filtered noise and the sine already move by
        // some amount per sample.
        float maxStep = 0f;
        for (int i = 1; i < s.Length; i++)
            maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep * 1.5f, $"seam step {Math.Abs(s[0] - s[^1])} vs largest step inside {maxStep}");
        // Rate / 20 is 0.05 s, the length of the crossfade, so a dip in level while the two ends
        // are mixed would show here.
        Assert.True(Rms(s, 0, Rate / 20) > 0.1, "the crossfaded start keeps its level");
    }

    [Fact]
    public void A_layer_with_an_unknown_wave_is_left_out_with_a_log_line()
    {
        using var log = new LogCapture("\"wobble-test\"", anyThread: true);
        var clip = SynthContent.Render("""{ "layers": [ { "wave": "kazoo", "length": 0.1 }, { "wave": "sine", "length": 0.1 } ] }""", "wobble-test");

        Assert.NotNull(clip);
        // The sine layer must still sound: one bad layer costs only itself, not the clip.
        Assert.True(MixEffects.Peak(clip.Samples) > 0.5f);
        Assert.Contains(log.Lines, l => l.Contains("layer 0") && l.Contains("kazoo"));
    }

    /// <summary>
    /// The cases are an unknown property name, JSON cut off in the middle, and valid JSON whose
    /// root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "sine", "frq": 300 } ] }""", "frq")]
    [InlineData("""{ "layers": [ { "wave": "sine", "length": 0.1 """, "not valid")]
    [InlineData("""[ 1, 2 ]""", "not valid")]
    public void A_damaged_or_misspelt_file_gives_no_clip_and_says_why(string json, string expected)
    {
        using var log = new LogCapture("\"broken-test\"", anyThread: true);
        Assert.Null(SynthContent.Render(json, "broken-test"));
        Assert.Contains(log.Lines, l => l.Contains(expected));
    }

    [Fact]
    public void A_patch_with_nothing_that_sounds_renders_silence_not_a_crash()
    {
        using var log = new LogCapture("\"empty-test\"", anyThread: true);
        var clip = SynthContent.Render("""{ "layers": [ { "wave": "sine", "attack": 0, "length": 0 } ] }""", "empty-test");
        Assert.NotNull(clip);
        // A silent mix has a peak of zero, so scaling by it could produce NaN; NaN does not equal
        // 0 and would fail here.
        Assert.All(clip.Samples, v => Assert.Equal(0f, v));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void The_wav_writer_writes_a_mono_16_bit_header_and_clamps_samples()
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, [0f, 1f, -1f, 2f, 0.5f]);
        byte[] b = stream.ToArray();

        // A 44-byte header, then five samples of two bytes each; the field at offset 40 repeats
        // those 10 data bytes.
        Assert.Equal(44 + 10, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 22)); // channels
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal(10, BitConverter.ToInt32(b, 40));
        Assert.Equal(32767, BitConverter.ToInt16(b, 44 + 6)); // 2.0 clamped
        // At a scale of 32767, 0.5 gives 16383.5, so a conversion that truncates would write 16383
        // and fail.
        Assert.Equal(16384, BitConverter.ToInt16(b, 44 + 8));
    }
}
