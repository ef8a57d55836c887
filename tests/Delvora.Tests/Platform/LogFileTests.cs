/*
 * Exercises the process-wide Log against real folders: rolling over between runs, losing its file
 * halfway, and failing to open. Each test gives OpenFile its own temporary folder, and Dispose
 * closes the log before deleting that folder, so the shared log is not left on a path that is
 * gone. The collection at the end turns parallel running off, because another test's OpenFile
 * would redirect the same log.
 */
using Delvora.Platform;

namespace Delvora.Tests.Platform;

/// <summary>The log file across starts and on a full disk. The log is one per process, so these run one at a time.</summary>
[Collection(LogFileCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh name. The folder itself is
    /// not created here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "delvora-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    string Current => Path.Combine(dir, Log.FileName);
    string Previous => Path.Combine(dir, Log.PreviousFileName);

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_and_nothing_older()
    {
        // Three runs are needed: the second shows the roll to the previous file, the third that
        // run 1 has dropped out of it.
        for (int run = 1; run <= 3; run++)
        {
            Log.OpenFile(dir);
            Log.Info($"run {run} of the log test {dir}");
            Log.CloseFile();
            Assert.Contains($"run {run} of", File.ReadAllText(Current));
            if (run > 1)
            {
                string previous = File.ReadAllText(Previous);
                Assert.Contains($"run {run - 1} of", previous);
                Assert.DoesNotContain($"run {run} of", previous);
            }
        }
        Assert.DoesNotContain("run 1 of", File.ReadAllText(Previous));
    }

    [Fact]
    public void A_full_disk_never_throws_out_of_the_log_and_the_file_is_left_until_the_next_start()
    {
        var full = new FullDiskWriter();
        // The second argument supplies the writer in place of a real file.
        Log.OpenFile(dir, _ => full);
        Assert.True(Log.WritingFile);

        var console = new StringWriter();
        var oldError = Console.Error;
        // Console.Error is shared by the process, hence the restore in the finally block.
        Console.SetError(console);
        try
        {
            Log.Error("first line after the disk filled");
            Log.Info("second line");
            Log.Warn("third line");
        }
        finally
        {
            Console.SetError(oldError);
        }

        Assert.False(Log.WritingFile);
        Assert.Equal(1, full.Attempts); // the file is not tried again in this run
        string printed = console.ToString();
        Assert.Contains("the log file cannot be written (No space left on device)", printed);
        Assert.Contains("third line", printed);

        // The next start writes the file again.
        Log.OpenFile(dir);
        Assert.True(Log.WritingFile);
        Log.Info("after the restart");
        Log.CloseFile();
        Assert.Contains("after the restart", File.ReadAllText(Current));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console()
    {
        Directory.CreateDirectory(Path.Combine(dir, Log.FileName)); // a folder where the file should be
        Log.OpenFile(dir);
        Assert.False(Log.WritingFile);
        Log.Info("still logged to the console");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFileCollection
{
    public const string Name = "log file";
}
