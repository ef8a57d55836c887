/*
 * Renders the real sound and music descriptions and measures the samples, so no audio device or
 * listening is needed. Sounds and Music list the .json files that exist and feed one theory each,
 * both loading through Load, which also watches the log. Since those lists can't notice a file
 * that is gone, a last test names the clips that have to be present.
 */
using Delvora.Game.Audio;
using Delvora.Platform;

namespace Delvora.Tests.Audio;

/// <summary>Every sound and music file shipped with the game renders, sounds, and fits its role.</summary>
public class AudioContentTests
{
    static readonly Assets Content = Assets.Default();

    /// <summary>
    /// Keeps only entries that have a .json file, so anything else in the folder doesn't become a
    /// test row.
    /// </summary>
    public static TheoryData<string> Sounds() => new(Content.List("Sounds").Where(p => Content.FindFile(p, ".json") != null));

    public static TheoryData<string> Music() => new(Content.List("Music").Where(p => Content.FindFile(p, ".json") != null));

    /// <summary>
    /// Loads a clip and fails if the log has a line about it beyond the expected "rendered" and
    /// "waited" ones. Filtering by path keeps other clips' messages out.
    /// </summary>
    static RenderedClip Load(string path)
    {
        using var log = new LogCapture(path, anyThread: true);
        var clip = SynthContent.Load(Content, path);
        Assert.NotNull(clip);
        // Another test's sound object may wait for this same file meanwhile and say so; that line is not a fault here.
        Assert.DoesNotContain(log.Lines, l => !l.Contains("rendered") && !l.StartsWith("waited "));
        return clip;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_renders_cleanly_and_the_same_twice(string path)
    {
        var clip = Load(path);
        float peak = MixEffects.Peak(clip.Samples);
        // The lower bound catches a clip that is nearly silent, the upper one a clip that reaches
        // full scale at 1.
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(clip.Seconds, 0.02f, 3f);
        // Loads a second time and compares the samples exactly, with no tolerance, so any
        // randomness in a sound has to be repeatable.
        Assert.Equal(clip.Samples, SynthContent.Load(Content, path)!.Samples);
        // A one-shot that stops away from zero would click. A loop is exempt because its last
        // sample runs on into its first.
        if (!clip.Loop)
            Assert.Equal(0f, clip.Samples[^1]);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Every_piece_of_music_renders_loops_seamlessly_and_is_never_silent(string path)
    {
        var clip = Load(path);
        var s = clip.Samples;
        Assert.InRange(MixEffects.Peak(s), 0.5f, 0.99f);

        // No half second of a piece falls silent (the victory piece may fade out at its end).
        int window = RenderedClip.SampleRate / 2;
        // Whole windows only; a shorter remainder is not checked. For a piece that doesn't loop
        // the last second is left out: at 10.3 s, 9.3 s remain, which makes 18 windows.
        int checkedWindows = clip.Loop ? s.Length / window : (s.Length - RenderedClip.SampleRate) / window;
        for (int w = 0; w < checkedWindows; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++)
                sum += s[i] * s[i];
            // This is the root mean square, so loudness counts across the half second and a single
            // stray peak can't hide a silent stretch.
            Assert.True(Math.Sqrt(sum / window) > 0.01, $"{path} is silent around {w * 0.5:0.0} s");
        }
        if (clip.Loop)
        {
            Assert.InRange(clip.Seconds, 15f, 120f);
            // Playback goes from the last sample straight to the first, so a large step between
            // them would be heard on each pass.
            Assert.True(Math.Abs(s[0] - s[^1]) < 0.1f, $"{path} jumps by {Math.Abs(s[0] - s[^1])} at the seam");
        }
    }

    [Fact]
    public void The_game_has_every_sound_and_music_it_plays()
    {
        // Only the presence of these files is checked here; the theories above render them.
        string[] sounds =
        [
            "button", "chestOpen", "coinPick", "gemPick", "doorOpen", "punch0", "punch1", "stepGrass", "stepGround",
            "hop0", "defeat", "pot", "water", "accessDenied", "accessGranted", "wings", "gunShot", "woodBreak",
            "barrelBreak", "wallSlide", "rockSlide", "enemy1", "enemy2", "enemy3", "enemy4", "death0", "death1",
            "death2", "weap0", "weap1", "weap2", "weap3", "weap4",
        ];
        foreach (string name in sounds)
            Assert.True(Content.FindFile("Sounds/" + name, ".json") != null, $"Sounds/{name} is missing");
        foreach (string name in new[] { "lobby0", "lobby1", "victory", "mossyCave", "deepIce", "lava", "crystal", "fungus", "ruins" })
            Assert.True(Content.FindFile("Music/" + name, ".json") != null, $"Music/{name} is missing");
        // A slide lasts as long as the player keeps it up, so these two must loop, while the
        // victory music has to end.
        Assert.True(SynthContent.Load(Content, "Sounds/wallSlide")!.Loop);
        Assert.True(SynthContent.Load(Content, "Sounds/rockSlide")!.Loop);
        Assert.False(SynthContent.Load(Content, "Music/victory")!.Loop);
    }
}
