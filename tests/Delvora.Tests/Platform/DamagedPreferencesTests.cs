/*
 * Drives Preferences through bad files and failing writes in a temp folder of its own for each
 * test case. A test writes the file by hand, opens it while LogCapture listens, then checks the
 * values, LoadProblem, the log and what is left on disk. Two outcomes are kept apart: a damaged
 * file is moved aside under a new name and may be saved afresh, while an unreadable one stays in
 * place and saving is refused. FailingFiles stands in for the disk where a move, read or write has
 * to fail.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Tests.Audio;

namespace Delvora.Tests.Platform;

/// <summary>
/// Preferences files that parse as JSON but hold the wrong shape, files that cannot be read, and
/// saves that cannot be written: the game always starts, with the defaults for what was wrong.
/// </summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "delvora-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the calls below spell out the
    /// namespace.
    /// </summary>
    string File => Path.Combine(dir, "preferences.json");

    public DamagedPreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed; only IOException
        // is swallowed.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A fragment without outer braces, so that each row can wrap it and append its own entry. An
    /// entry is an object whose one key names the type of its value.
    /// </summary>
    const string Good = "\"MusicVolume\": {\"float\": 0.25}, \"name\": {\"string\": \"Kit\"}";

    // Each file holds the two good entries and one bad "DPI"; the good ones must survive.
    public static TheoryData<string, string> WrongShapes() => new()
    {
        { "null entry", $"{{{Good}, \"DPI\": null}}" },
        { "null value", $"{{{Good}, \"DPI\": {{\"float\": null}}}}" },
        { "duplicate key", $"{{{Good}, \"DPI\": {{\"float\": 0.3}}, \"DPI\": {{\"float\": 0.4}}}}" },
        { "duplicate type", $"{{{Good}, \"DPI\": {{\"float\": 0.3, \"float\": 0.4}}}}" },
        { "float above range", $"{{{Good}, \"DPI\": {{\"float\": 1e39}}}}" },
        { "float below range", $"{{{Good}, \"DPI\": {{\"float\": -1e39}}}}" },
        { "NaN as text", $"{{{Good}, \"DPI\": {{\"float\": \"NaN\"}}}}" },
        { "Infinity as text", $"{{{Good}, \"DPI\": {{\"float\": \"Infinity\"}}}}" },
        { "number as text", $"{{{Good}, \"DPI\": {{\"float\": \"0.4\"}}}}" },
        { "int out of range", $"{{{Good}, \"DPI\": {{\"int\": 3000000000}}}}" },
        { "fraction for an int", $"{{{Good}, \"DPI\": {{\"int\": 1.5}}}}" },
        { "number for a string", $"{{{Good}, \"DPI\": {{\"string\": 5}}}}" },
        { "list", $"{{{Good}, \"DPI\": [0.4]}}" },
        { "empty entry", $"{{{Good}, \"DPI\": {{}}}}" },
        { "unknown type", $"{{{Good}, \"DPI\": {{\"double\": 0.4}}}}" },
        { "true for a float", $"{{{Good}, \"DPI\": {{\"float\": true}}}}" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_wrong_entry_gives_its_default_keeps_the_rest_sets_the_file_aside_and_logs_one_line(string shape, string content)
    {
        System.IO.File.WriteAllText(File, content);
        // Opened before the constructor call, because loading and its logging happen there.
        using var log = new LogCapture(dir, anyThread: true);

        var p = new Preferences(File);

        // The default 0.5 appears in none of the rows, so getting it proves the entry was dropped.
        // For the duplicates, 0.3 and 0.4, this means that neither the first nor the last wins.
        Assert.Equal(0.5f, p.GetFloat("DPI", 0.5f));
        // The default differs from the stored 0.25, so this value must have come from the file.
        Assert.Equal(0.25f, p.GetFloat("MusicVolume", 0.75f));
        Assert.Equal("Kit", p.GetString("name"));
        Assert.Single(log.Lines);
        Assert.Contains("\"DPI\"", log.Lines[0]);
        var problem = Assert.IsType<FileProblem>(p.LoadProblem);
        Assert.Equal(FileProblemKind.Damaged, problem.Kind);
        string kept = Assert.Single(Directory.GetFiles(dir, "preferences.damaged-*.json"));
        Assert.Equal(Path.GetFileName(kept), problem.KeptAs);
        // The copy holds the original text in full, so the rejected entry can still be recovered
        // by hand.
        Assert.Equal(content, System.IO.File.ReadAllText(kept));
        // The file was moved, not copied. The shape is passed as the message to name the failing
        // row.
        Assert.False(System.IO.File.Exists(File), shape);
    }

    // A file that is not JSON at all (NaN and Infinity are not JSON numbers) loses every value.
    [Theory]
    [InlineData("{\"DPI\": {\"float\": NaN}}")]
    [InlineData("{\"DPI\": {\"float\": Infinity}}")]
    [InlineData("{\"DPI\": {\"float\": 0.4}")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void A_file_that_is_not_a_json_object_gives_all_defaults_and_is_set_aside(string content)
    {
        System.IO.File.WriteAllText(File, content);
        using var log = new LogCapture(dir, anyThread: true);
        var p = new Preferences(File);
        // Both null and "text" are well-formed JSON, so a successful parse is not enough: the root
        // must be an object.
        Assert.False(p.HasKey("DPI"));
        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(dir, "preferences.damaged-*.json"));
    }

    [Fact]
    public void Each_start_with_a_damaged_file_keeps_a_separate_copy_and_the_next_save_heals_the_file()
    {
        // Three damaged starts within the same second keep three copies; none overwrites another.
        for (int i = 0; i < 3; i++)
        {
            // The changing run number makes the three contents distinct, so an overwritten copy
            // would show in the Distinct count below.
            System.IO.File.WriteAllText(File, $"{{\"DPI\": null, \"run\": {{\"int\": {i}}}}}");
            var p = new Preferences(File);
            Assert.Equal(i, p.GetInt("run", -1));
            // Writes a clean file at the original path, which the next round replaces with a
            // damaged one.
            Assert.True(p.Save());
        }
        var copies = Directory.GetFiles(dir, "preferences.damaged-*.json").Select(System.IO.File.ReadAllText).Order().ToList();
        Assert.Equal(3, copies.Count);
        Assert.Equal(3, copies.Distinct().Count());
        // The saved file loads cleanly on every later start, with nothing lost.
        for (int restart = 0; restart < 3; restart++)
        {
            var again = new Preferences(File);
            Assert.Null(again.LoadProblem);
            // The last damaged start had run 2, and its save is the file read here.
            Assert.Equal(2, again.GetInt("run", -1));
            again.SetInt("restarts", restart + 1);
            Assert.True(again.Save());
        }
        Assert.Equal(3, new Preferences(File).GetInt("restarts"));
    }

    [Fact]
    public void A_set_aside_that_fails_says_so_and_names_no_kept_file()
    {
        System.IO.File.WriteAllText(File, "{\"DPI\": null}");
        using var log = new LogCapture(dir, anyThread: true);
        // With the move failing, the load must still succeed, and neither the log nor KeptAs may
        // point to a copy that does not exist.
        var p = new Preferences(File, new FailingFiles { MovesFail = true });
        Assert.Null(p.LoadProblem!.KeptAs);
        Assert.Contains("could not be kept", Assert.Single(log.Lines));
        Assert.DoesNotContain("kept as", log.Lines[0]);
        Assert.Empty(Directory.GetFiles(dir, "preferences.damaged-*.json"));
    }

    public static TheoryData<string> Unreadables() => new() { "no permission", "folder", "fifo" };

    [Theory]
    [MemberData(nameof(Unreadables))]
    public void An_unreadable_file_gives_defaults_and_is_left_in_place_and_never_written_over(string kind)
    {
        const string content = "{\"DPI\": {\"float\": 0.3}}";
        StoreFiles files = StoreFiles.Real;
        switch (kind)
        {
            case "no permission":
                System.IO.File.WriteAllText(File, content);
                // Refusal is simulated, so the test does not depend on the rights of the account
                // running it.
                files = new FailingFiles { ReadsRefused = true };
                break;
            case "folder":
                Directory.CreateDirectory(File);
                break;
            case "fifo":
                SpecialFiles.MakeFifo(File);
                break;
        }
        using var log = new LogCapture(dir, anyThread: true);

        // Run under a time limit, since opening a pipe that has no writer can block forever.
        var p = SpecialFiles.WithinSeconds(() => new Preferences(File, files));
        Assert.Equal(0.5f, p.GetFloat("DPI", 0.5f));
        Assert.Equal(FileProblemKind.Unreadable, p.LoadProblem!.Kind);
        Assert.Null(p.LoadProblem.KeptAs);
        Assert.Contains("cannot be read", Assert.Single(log.Lines));

        p.SetFloat("DPI", 0.4f);
        // The load never saw the content, so saving now would replace values the player still has
        // on disk.
        Assert.False(p.Save());
        Assert.Empty(Directory.GetFiles(dir, "preferences.damaged-*.json"));
        // Only the first kind has text to compare; for the other two it is the folder or the pipe
        // itself that must still be there.
        if (kind == "no permission")
            Assert.Equal(content, System.IO.File.ReadAllText(File));
        else
            Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, FileKinds.Of(File));
        if (kind == "no permission")
            Assert.Equal(0.3f, new Preferences(File).GetFloat("DPI")); // readable again: nothing was lost
    }

    [Fact]
    public void A_save_on_a_full_disk_logs_and_goes_on_and_the_old_file_stays()
    {
        var files = new FailingFiles();
        var p = new Preferences(File, files);
        p.SetFloat("MusicVolume", 0.5f);
        // A first good save puts 0.5 on disk, so there is an old file for the failed save to
        // spare.
        Assert.True(p.Save());
        files.DiskFull = true;
        p.SetFloat("MusicVolume", 0.1f);
        using var log = new LogCapture(dir, anyThread: true);
        Assert.False(p.Save());
        Assert.Contains("No space left on device", Assert.Single(log.Lines));
        // The failed save leaves the new value in memory, while a fresh load still reads the old
        // one.
        Assert.Equal(0.1f, p.GetFloat("MusicVolume"));
        Assert.Equal(0.5f, new Preferences(File).GetFloat("MusicVolume"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_the_file_cannot_hold_is_refused_and_the_save_still_works(float value)
    {
        var p = new Preferences(File);
        p.SetFloat("SfxVolume", 0.6f);
        // JSON has no number for these values. The refused call keeps the earlier 0.6 instead of
        // clearing the key.
        p.SetFloat("SfxVolume", value);
        Assert.Equal(0.6f, p.GetFloat("SfxVolume"));
        Assert.True(p.Save());
        Assert.Equal(0.6f, new Preferences(File).GetFloat("SfxVolume"));
    }

    [Fact]
    public void A_text_with_a_broken_surrogate_is_saved_as_the_replacement_character()
    {
        var p = new Preferences(File);
        // A high surrogate without its partner is not valid Unicode text and cannot be encoded as
        // UTF-8.
        p.SetString("name", "Kit\ud800");
        Assert.True(p.Save());
        Assert.Equal("Kit\ufffd", new Preferences(File).GetString("name"));
    }

    [Fact]
    public void The_engine_cleans_the_temporary_files_of_a_killed_write_at_start()
    {
        // The last argument is the id of the writing process. This one is so high that no running
        // process is expected to have it, while the next line uses the test's own.
        string leftover = AtomicFile.TempPath(dir, "SavedData.dat", int.MaxValue - 1);
        string live = AtomicFile.TempPath(dir, "preferences.json", Environment.ProcessId);
        // Not named by TempPath, so the cleaning must not take it for one of its files.
        string other = Path.Combine(dir, ".notes.tmp");
        foreach (string f in new[] { leftover, live, other })
            System.IO.File.WriteAllText(f, "half");
        // Starting the host is what triggers the cleaning, so the body can stay empty.
        using (new HeadlessHost(dir))
        {
        }
        Assert.False(System.IO.File.Exists(leftover));
        Assert.True(System.IO.File.Exists(live)); // a write of a process that still runs is left alone
        Assert.True(System.IO.File.Exists(other));
    }
}
