/*
 * Renders small JSON scores to samples and judges the result by loudness, length and equality
 * rather than by stored reference audio. Score builds a two-bar song from the tracks a test
 * supplies, Render turns it into samples, and Rms measures a window given in seconds. Because the
 * timing is fixed at 2 s a bar, each test can say in advance which windows must sound and which
 * must be silent. The last tests use faulty scores and read the log to see what was reported.
 */
using Delvora.Game.Audio;

namespace Delvora.Tests.Audio;

public class MusicRendererTests
{
    const int Rate = RenderedClip.SampleRate;

    // 120 bpm, 4 steps a beat: a step is 0.125 s, a 16-step bar 2 s.
    static string Score(string tracks, bool loop = true, string extra = "") => $$"""
        {
          "tempo": 120, "stepsPerBeat": 4, "loop": {{(loop ? "true" : "false")}} {{extra}},
          "instruments": {
            "tone": { "legato": 1, "layers": [ { "wave": "sine", "attack": 0.005, "release": 0.4 } ] },
            "drum": { "layers": [ { "wave": "sine", "pitched": false, "freq": 100, "length": 0.05, "decay": 0.05, "sustain": 0 } ] }
          },
          "patterns": { {{tracks}} },
          "song": [ "A", "B" ]
        }
        """;

    static float[] Render(string json) => SynthContent.Render(json, "music-test")!.Samples;

    static double Rms(float[] s, double from, double to)
    {
        // Seconds become sample indexes and the end is exclusive, so the window must not be empty
        // or the mean divides by zero.
        int a = (int)(from * Rate), b = (int)(to * Rate);
        double sum = 0;
        for (int i = a; i < b; i++)
            sum += s[i] * s[i];
        return Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void The_song_plays_its_patterns_in_order_for_exactly_their_length()
    {
        var s = Render(Score("""
            "A": { "tone": [ "A4*8 -*8" ] },
            "B": { "tone": [ "-*8 A5*8" ] }
            """, loop: false));

        // A4 in the first second, a rest, B's rest, then A5 from 3 s to 4 s and its release.
        Assert.True(Rms(s, 0.1, 0.9) > 0.1);
        // A4 ends at 1 s and its 0.4 s release at 1.4 s, so the window opens at 1.5 s and closes
        // before A5 begins at 3 s.
        Assert.True(Rms(s, 1.5, 2.9) < 0.01);
        Assert.True(Rms(s, 3.1, 3.9) > 0.1);
        // Without a loop the release is added after the 4 s song, giving about 4.4 s.
        Assert.InRange(s.Length / (double)Rate, 4.0, 4.45);
    }

    [Fact]
    public void A_loop_is_exactly_as_long_as_its_song_and_its_tail_rings_into_the_start()
    {
        // The last note is held to the very end: its release must be heard at the loop's start.
        var s = Render(Score("""
            "A": { "tone": [ "-*16" ] },
            "B": { "tone": [ "-*8 C5*8" ] }
            """));

        Assert.Equal(4 * Rate, s.Length);
        Assert.True(Rms(s, 0.0, 0.1) > 0.05, "the release wraps round to the start");
        // C5 ends at 4 s, so its wrapped release is over by 0.4 s and this stretch must be silent
        // again.
        Assert.True(Rms(s, 1.0, 2.0) < 0.001);
        Assert.True(Math.Abs(s[0] - s[^1]) < 0.05f, "no jump at the seam");
    }

    [Fact]
    public void Unpitched_layers_keep_their_own_frequency_whatever_the_note()
    {
        string Drum(string note) => Score($$"""
            "A": { "drum": [ "{{note}}*16" ] },
            "B": { "drum": [ "-*16" ] }
            """, loop: false);
        // The drum layer has pitched set to false and freq 100, so a bare "x" and a C2 must give
        // identical samples.
        Assert.Equal(Render(Drum("x")), Render(Drum("C2")));
    }

    [Fact]
    public void Rendering_is_deterministic_with_swing_noise_and_effects()
    {
        string json = """
            {
              "tempo": 100, "swing": 0.3, "seed": 9,
              "instruments": {
                "hat": { "layers": [ { "wave": "noise", "pitched": false, "length": 0.03, "decay": 0.03, "sustain": 0 } ] },
                "lead": { "effects": { "echoDelay": 0.2 }, "layers": [ { "wave": "square", "vibratoRate": 5, "vibratoDepth": 0.3 } ] }
              },
              "patterns": { "A": { "hat": [ "x x x x x x x x" ], "lead": [ "C5*2 E5*2 G5*4" ] } },
              "song": [ "A", "A" ]
            }
            """;
        // Each call parses and renders afresh, so equality fails if the noise depends on anything
        // that changes between renders.
        Assert.Equal(Render(json), Render(json));
    }

    [Fact]
    public void Unknown_patterns_and_instruments_and_uneven_tracks_are_logged_and_skipped()
    {
        using var log = new LogCapture("\"music-test\"", anyThread: true);
        var clip = SynthContent.Render("""
            {
              "tempo": 120,
              "instruments": { "tone": { "layers": [ { "wave": "sine" } ] } },
              "patterns": { "A": { "tone": [ "C4*16" ], "tuba": [ "C3*16" ] }, "B": { "tone": [ "C4*8" ] } },
              "song": [ "A", "Z", "B" ]
            }
            """, "music-test");

        Assert.NotNull(clip);
        // The score gives no stepsPerBeat, so this length also holds the default to 4: 16 steps of
        // 0.125 s make 2 s.
        Assert.Equal(3 * Rate, clip.Samples.Length); // A (2 s) and B (1 s); Z is skipped
        Assert.Contains(log.Lines, l => l.Contains("tuba"));
        Assert.Contains(log.Lines, l => l.Contains("\"Z\""));
    }

    [Fact]
    public void A_bad_token_is_reported_with_its_pattern_and_track()
    {
        using var log = new LogCapture("\"music-test\"", anyThread: true);
        Render(Score("""
            "A": { "tone": [ "C4*8 Z9*8" ] },
            "B": { "tone": [ "-*16" ] }
            """));
        // All three texts must be in the same line, so that one message is enough to find the
        // token in the score.
        Assert.Contains(log.Lines, l => l.Contains("pattern \"A\"") && l.Contains("\"tone\"") && l.Contains("Z9"));
    }
}
