/*
 * Follows a sound from its JSON file through rendering, the cache entry on disk and back into a
 * clip. Session stands for a new run of the game: it builds a fresh Assets on the same folders, so
 * only files carry anything from one session to the next. Direct gives the expected samples
 * without the cache, and Entry finds the cache file for a given JSON text. Clips load lazily, so
 * the order in which a test touches Pcm, IsLoaded and the entry file is part of what it checks.
 */
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Tests.Audio;

/// <summary>Clips read from and written to the audio cache across sessions (a session is a new Assets on the same folders).</summary>
public sealed class RenderCacheTests : IDisposable
{
    const string Beep = """{ "layers": [ { "wave": "sine", "freq": 440, "length": 0.1 } ] }""";
    const string Boop = """{ "layers": [ { "wave": "square", "freq": 220, "length": 0.2 } ] }""";

    /// <summary>
    /// The test framework builds a new instance for each test, so the random name gives each one
    /// its own folder and no test sees another's entries.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "delvora-audiocache-" + Guid.NewGuid().ToString("N"));
    string Content => Path.Combine(root, "content");
    string Data => Path.Combine(root, "data");

    public RenderCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Sounds"));
        Directory.CreateDirectory(Data);
        WriteSound("beep", Beep);
    }

    public void Dispose()
    {
        // A folder that is still in use must not turn a passing test into a failure.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    void WriteSound(string name, string json) => File.WriteAllText(Path.Combine(Content, "Sounds", name + ".json"), json);

    AudioClip Session(string path = "Sounds/beep")
    {
        var assets = new Assets(Content);
        SoundClipLoader.Register(assets, Data);
        return assets.Load<AudioClip>(path)!;
    }

    static short[] Direct(string json) => AudioClip.ToPcm16(SynthContent.Render(json, "direct")!.Samples);

    /// <summary>
    /// The key is made from the JSON text and not from the sound's path, so changed text leads to a
    /// different entry.
    /// </summary>
    string Entry(string json) => new RenderCache(Data).EntryPath(RenderCache.Key(json));

    [Fact]
    public void A_first_session_renders_on_demand_and_the_next_reads_the_same_samples_knowing_the_length_first()
    {
        var first = Session();
        // Loading the asset renders nothing yet; reading Pcm further down is what renders the clip
        // and writes the entry, so these two checks must come first.
        Assert.False(first.IsLoaded);
        Assert.False(File.Exists(Entry(Beep)));
        Assert.Equal(Direct(Beep), first.Pcm);
        Assert.True(File.Exists(Entry(Beep)));

        // Repeating the session shows that reading an entry leaves it fit for the next reader.
        for (int session = 0; session < 3; session++)
        {
            var next = Session();
            Assert.Equal(first.length, next.length);
            Assert.False(next.IsLoaded); // the length came from the entry's header
            Assert.Equal(first.Pcm, next.Pcm);
        }
    }

    [Fact]
    public void A_clip_let_go_loads_the_same_samples_again_from_its_entry_and_keeps_its_length_meanwhile()
    {
        var clip = Session();
        var first = clip.Pcm;
        Assert.True(clip.Release());
        Assert.False(clip.IsLoaded);
        Assert.Equal(first.Length, clip.samples);
        Assert.False(clip.IsLoaded); // asking the length does not load it back

        // The entry is read again, not re-rendered: a changed renderer would not show here, a
        // missing entry would be rewritten.
        File.Delete(Entry(Beep));
        // With the entry gone, this read has to render from the JSON again and put the file back,
        // which the next line confirms.
        Assert.Equal(first, clip.Pcm);
        Assert.True(File.Exists(Entry(Beep)));
        Assert.True(clip.Release());
        Assert.Equal(first, clip.Pcm);
    }

    [Fact]
    public void A_clip_let_go_whose_entry_was_damaged_meanwhile_renders_again_and_never_plays_the_damage()
    {
        var clip = Session();
        var good = clip.Pcm;
        clip.Release();
        var bytes = File.ReadAllBytes(Entry(Beep));
        // The changed byte lies near the end of the file, so the damage is found by the checksum
        // named in the log below.
        File.WriteAllBytes(Entry(Beep), Flip(bytes, bytes.Length - 2));
        using var log = new LogCapture("audio cache entry", anyThread: true);
        Assert.Equal(good, clip.Pcm);
        Assert.Contains(log.Lines, l => l.Contains("checksum", StringComparison.Ordinal));
        // Rendering again must also repair the file, byte for byte as it was.
        Assert.Equal(bytes, File.ReadAllBytes(Entry(Beep)));
    }

    [Fact]
    public void Without_a_data_directory_a_clip_let_go_is_rendered_again_to_the_same_samples()
    {
        var assets = new Assets(Content);
        SoundClipLoader.Register(assets, dataDirectory: null);
        var clip = assets.Load<AudioClip>("Sounds/beep")!;
        var first = clip.Pcm;
        Assert.True(clip.Release());
        var again = clip.Pcm;
        // A different array with equal contents shows that the first one was really let go and not
        // kept behind the scenes.
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_clip_made_from_samples_keeps_them_when_asked_to_let_go()
    {
        short[] pcm = [1, 2, 3];
        var clip = new AudioClip("made", pcm);
        // This clip was given its samples directly and has nothing to load them from again, so
        // letting go would lose them.
        Assert.False(clip.CanRelease);
        Assert.False(clip.Release());
        Assert.True(clip.IsLoaded);
        Assert.Same(pcm, clip.Pcm);
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped sample", "bad magic", "empty", "extra bytes" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_reported_rendered_again_and_rewritten_never_played(string damage)
    {
        var good = Session().Pcm;
        string entry = Entry(Beep);
        var bytes = File.ReadAllBytes(entry);
        // The last arm serves "extra bytes": two bytes are appended, so an entry that is too long
        // must be refused just like one that is too short.
        byte[] broken = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped sample" => Flip(bytes, bytes.Length - 100),
            "bad magic" => Flip(bytes, 0),
            "empty" => [],
            _ => [.. bytes, 1, 2],
        };
        File.WriteAllBytes(entry, broken);

        using var log = new LogCapture("audio cache entry", anyThread: true);
        var clip = Session();
        Assert.Equal(good, clip.Pcm);
        // The length must be right as well, since a damaged header could otherwise leave a wrong
        // one on the clip.
        Assert.Equal(good.Length, clip.samples);
        Assert.Contains(log.Lines, l => l.Contains("rendering it again", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(entry));
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero is sure to change the byte. Working on a copy keeps the
        // caller's array intact for the later comparison with the rewritten file.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void An_edited_sound_file_is_never_served_from_the_old_entry()
    {
        var before = Session().Pcm;
        WriteSound("beep", Boop);
        var after = Session();
        Assert.Equal(Direct(Boop), after.Pcm);
        // Beep lasts 0.1 s and Boop 0.2 s, so samples served from the old entry would show in the
        // length alone.
        Assert.NotEqual(before.Length, after.Pcm.Length);
        // The old entry stays beside the new one; an edit adds an entry and does not replace one.
        Assert.True(File.Exists(Entry(Beep)) && File.Exists(Entry(Boop)));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_sound_and_says_so()
    {
        // A plain file in the folder's place makes it impossible to create the folder or any entry
        // in it.
        File.WriteAllText(Path.Combine(Data, RenderCache.FolderName), "a file where the folder should be");
        using var log = new LogCapture("cannot be written", anyThread: true);
        Assert.Equal(Direct(Beep), Session().Pcm);
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public async Task Rendering_ahead_fills_the_cache_so_every_clip_knows_its_length_before_loading()
    {
        WriteSound("boop", Boop);
        // The time limit turns a render that never finishes into a failure instead of a hanging
        // test run.
        await SoundClipLoader.RenderAhead(new Assets(Content), Data).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(File.Exists(Entry(Beep)) && File.Exists(Entry(Boop)));
        var boop = Session("Sounds/boop");
        Assert.False(boop.IsLoaded);
        // Asking for the length must not load the samples, so IsLoaded is checked on both sides of
        // it.
        Assert.Equal(Direct(Boop).Length, boop.samples);
        Assert.False(boop.IsLoaded);
        Assert.Equal(Direct(Boop), boop.Pcm);
    }

    [Fact]
    public void A_broken_sound_file_loads_as_a_moment_of_silence_and_is_not_cached()
    {
        WriteSound("beep", "{ not json");
        using var log = new LogCapture("not valid", anyThread: true);
        var clip = Session();
        // The fallback is a clip with a single zero sample, so callers still get something they
        // can play.
        Assert.Equal(new short[] { 0 }, clip.Pcm);
        Assert.NotEmpty(log.Lines);
        // A missing folder and an empty one both pass. The existence test comes first because
        // listing a missing folder would throw.
        Assert.False(Directory.Exists(Path.Combine(Data, RenderCache.FolderName)) && Directory.EnumerateFiles(Path.Combine(Data, RenderCache.FolderName)).Any());
    }
}
