/*
 * Puts the save store in front of real files in a temporary folder, with FailingFiles swapped in
 * where writes, reads or moves must fail. Loading happens at the first use of the record, and that
 * is when LoadProblem and WritesBlocked get their values. A file that cannot be read stays in
 * place and blocks writing; one that is damaged or fails its check is moved aside and replaced by
 * a fresh record, unless the move fails, which blocks writing too. Calling NewStore again on the
 * same folder plays the part of a restart.
 */
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Tests.Platform;

namespace Delvora.Tests.Progress;

/// <summary>
/// The save on a full disk, a save file that cannot be read, and special files at its path: the
/// game plays on, the old save is never lost, and the store says what happened.
/// </summary>
public class SaveFileTroubleTests
{
    [Fact]
    public void On_a_full_disk_the_save_fails_with_a_log_line_and_the_old_save_stays_whole()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample("Ann"));
        byte[] before = File.ReadAllBytes(f.SavePath);
        var disk = new FailingFiles { DiskFull = true };
        var store = f.NewStore(files: disk);

        // This changes the record in memory without touching the disk, so the two write attempts
        // counted below are those of the two saveData calls.
        store.saveCoinsData(9999);
        Assert.False(store.saveData(store.Record)); // a scene change
        Assert.False(store.saveData(store.Record)); // and the quit

        Assert.Equal(2, disk.WritesTried);
        Assert.Equal(9999, store.getSavedCoins()); // play goes on with the gains in memory
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Contains(f.LogLines, l => l.Contains("could not write") && l.Contains("No space left on device"));
        // A failed write must also remove its temporary file.
        Assert.Empty(Directory.GetFiles(f.Directory, ".*.tmp"));

        // Three later starts with room again: the old progress is there, then the new one is kept.
        for (int restart = 1; restart <= 3; restart++)
        {
            var again = f.NewStore();
            // Each start finds what the one before it saved: 1234, then 1235, then 1236. The 9999
            // did not reach the disk, so it is gone after the restart.
            Assert.Equal(1234 + restart - 1, again.getSavedCoins());
            Assert.Null(again.LoadProblem);
            again.saveCoinsData(again.getSavedCoins() + 1);
            Assert.True(again.saveData(again.Record));
        }
        // The old save was found at each start, so the player was not sent to the name scene.
        Assert.Empty(f.Scenes);
    }

    [Fact]
    public void A_fresh_record_on_a_full_disk_is_kept_in_memory()
    {
        using var f = new SaveFixture();
        var store = f.NewStore(files: new FailingFiles { DiskFull = true });
        // Setting the name needs the record, so this call starts the load. No file is found, a
        // fresh record is made and the name scene is asked for; that its write fails must not lose
        // the name.
        store.saveUserName("Kit");
        Assert.Equal("Kit", store.getSavedUserName());
        Assert.False(File.Exists(f.SavePath));
        Assert.Equal(["UserNameScene"], f.Scenes);
    }

    /// <summary>
    /// A refused read, a folder and a fifo are separate ways to fail: the first has a sound save
    /// behind it, the other two have no regular file at the path.
    /// </summary>
    public static TheoryData<string> Unreadables() => new() { "no permission", "folder", "fifo" };

    [Theory]
    [MemberData(nameof(Unreadables))]
    public void An_unreadable_save_is_left_alone_and_the_run_plays_on_a_fresh_record_in_memory(string kind)
    {
        using var f = new SaveFixture();
        byte[] original = SaveStreamWriter.ToBytes(f.Sample("Ann"), SaveSettings.Default.libraryName);
        StoreFiles files = StoreFiles.Real;
        switch (kind)
        {
            case "no permission":
                File.WriteAllBytes(f.SavePath, original);
                files = new FailingFiles { ReadsRefused = true };
                break;
            case "folder":
                Directory.CreateDirectory(f.SavePath);
                break;
            case "fifo":
                SpecialFiles.MakeFifo(f.SavePath);
                break;
        }
        var store = f.NewStore(files: files);

        // The time limit turns a read that blocks on the fifo into a failed test instead of a hung
        // run.
        var sm = SpecialFiles.WithinSeconds(() => store.Record);

        Assert.Null(sm.userName);
        Assert.Equal(0, sm.coins);
        Assert.Equal(["UserNameScene"], f.Scenes);
        var problem = Assert.IsType<FileProblem>(store.LoadProblem);
        Assert.Equal(FileProblemKind.Unreadable, problem.Kind);
        // KeptAs is null because nothing was moved; a name here would send the player looking for
        // a copy that does not exist.
        Assert.Null(problem.KeptAs);
        Assert.True(store.WritesBlocked);
        Assert.Contains(f.LogLines, l => l.Contains("cannot be read") && l.Contains("left as it is"));

        // The run plays and quits; nothing is written over the file, nothing is moved.
        store.saveUserName("Kit");
        store.saveCoinsData(50);
        // The record in memory is fresh, so writing it would destroy progress that may become
        // readable again. The blocked store therefore has to answer false.
        Assert.False(store.saveData(store.Record));
        // A reset normally deletes the save file. While writes are blocked it must leave the path
        // alone, which the switch below checks for each kind.
        store.ResetGame();
        Assert.Empty(f.RejectedFiles());
        Assert.Empty(Directory.GetFiles(f.Directory, ".*.tmp"));
        switch (kind)
        {
            case "no permission":
                Assert.Equal(original, File.ReadAllBytes(f.SavePath));
                // Once the file can be read again the player's progress is all there.
                Assert.Equal(1234, f.NewStore().getSavedCoins());
                break;
            case "folder":
                Assert.Equal(FileKind.Directory, FileKinds.Of(f.SavePath));
                break;
            case "fifo":
                Assert.Equal(FileKind.Special, FileKinds.Of(f.SavePath));
                break;
        }
    }

    [Fact]
    public void A_device_at_the_save_path_is_refused_without_reading_it()
    {
        using var f = new SaveFixture();
        File.CreateSymbolicLink(f.SavePath, "/dev/zero"); // an endless device: reading it would never end
        var store = f.NewStore();
        var sm = SpecialFiles.WithinSeconds(() => store.Record);
        Assert.Null(sm.userName);
        Assert.Equal(FileProblemKind.Unreadable, store.LoadProblem!.Kind);
        Assert.False(store.saveData(sm));
        // The link itself is checked, because replacing the file at this path would swap the link
        // for a regular file without touching the device.
        Assert.Equal("/dev/zero", new FileInfo(f.SavePath).LinkTarget);
    }

    [Fact]
    public void The_save_tool_refuses_a_fifo_without_blocking()
    {
        using var f = new SaveFixture();
        SpecialFiles.MakeFifo(f.SavePath);
        // The lambda drops the error text; what counts is that the call comes back, and with null.
        byte[]? bytes = SpecialFiles.WithinSeconds(() => SaveFileIO.TryReadAll(f.SavePath, 1 << 16, out string? error));
        Assert.Null(bytes);
    }

    /// <summary>
    /// Content that cannot be parsed and content over the size limit both count as Damaged. A file
    /// that parses but does not match its hash is a FailedCheck.
    /// </summary>
    public static TheoryData<string, FileProblemKind> Rejections() => new()
    {
        { "garbage", FileProblemKind.Damaged },
        { "too large", FileProblemKind.Damaged },
        { "tampered", FileProblemKind.FailedCheck },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void A_rejected_save_is_reported_with_the_name_it_was_kept_under(string damage, FileProblemKind kind)
    {
        using var f = new SaveFixture();
        var sample = f.Sample("Ann");
        // The hash still belongs to 1234 coins, so the file is well formed but fails its check.
        if (damage == "tampered")
            sample.coins = 999999;
        // The oversized case is a single byte over maxFileBytes, the smallest size that must be
        // refused.
        byte[] bytes = damage switch
        {
            "garbage" => "not a save"u8.ToArray(),
            "too large" => new byte[SaveSettings.Default.maxFileBytes + 1],
            _ => SaveStreamWriter.ToBytes(sample, SaveSettings.Default.libraryName),
        };
        File.WriteAllBytes(f.SavePath, bytes);
        var store = f.NewStore();
        var reported = new List<FileProblem>();
        // The handler is attached before Record is first read, because that read does the loading
        // and raises the event.
        store.FileProblemFound += reported.Add;

        Assert.Null(store.Record.userName);

        var problem = Assert.Single(reported);
        Assert.Equal(kind, problem.Kind);
        Assert.Equal(SaveStore.FileName, problem.FileName);
        string kept = Assert.Single(f.RejectedFiles());
        Assert.Equal(Path.GetFileName(kept), problem.KeptAs);
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.False(store.WritesBlocked);
        // The fresh record is already on disk after the load, without a call to saveData, and it
        // passes its own check.
        Assert.True(store.confirmHash(f.ReadFile()));

        // Restarting three times: the fresh record holds, no new problem, the kept file is untouched.
        for (int restart = 0; restart < 3; restart++)
        {
            var again = f.NewStore();
            // The first restart finds the fresh record, which has no name yet, and saves "Kit";
            // the second and third read that name back.
            Assert.Equal(restart == 0 ? null : "Kit", again.getSavedUserName());
            Assert.Null(again.LoadProblem);
            again.saveUserName("Kit");
            Assert.True(again.saveData(again.Record));
        }
        // Single also shows that the restarts set no further file aside.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(f.RejectedFiles())));
    }

    [Fact]
    public void A_rejected_save_that_cannot_be_set_aside_is_left_as_it_is_and_never_written_over()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.SavePath, "not a save");
        var store = f.NewStore(files: new FailingFiles { MovesFail = true });

        Assert.Null(store.Record.userName);
        Assert.Null(store.LoadProblem!.KeptAs);
        // The rejected file is still at the save path, so writing must be blocked here just as for
        // an unreadable one; the next save would otherwise replace the only copy.
        Assert.True(store.WritesBlocked);
        store.saveUserName("Kit");
        Assert.False(store.saveData(store.Record));

        Assert.Equal("not a save", File.ReadAllText(f.SavePath));
        Assert.Empty(f.RejectedFiles());
        Assert.Contains(f.LogLines, l => l.Contains("could not be set aside"));
        // The log must not claim a kept copy when the move failed.
        Assert.DoesNotContain(f.LogLines, l => l.Contains("kept as"));
    }
}
