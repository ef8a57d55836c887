using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Tests.Platform;

namespace Delvora.Tests.Progress;

/// <summary>
/// The save written at a scene change goes to the engine's write queue: the frame that changes
/// the scene does not wait for the disk, the file is still replaced atomically, quitting waits
/// for it, and a failed write is logged and keeps the old file.
/// </summary>
public class SceneChangeWriteTests
{
    /// <summary>Files whose writes wait until the test lets them go, as a slow disk would.</summary>
    sealed class SlowFiles : StoreFiles
    {
        public readonly ManualResetEventSlim Go = new(false);
        int writes;

        public int Writes => Volatile.Read(ref writes);

        public override void Replace(string path, ReadOnlySpan<byte> bytes)
        {
            Assert.True(Go.Wait(TimeSpan.FromSeconds(20)), "the write was never let go");
            base.Replace(path, bytes);
            Interlocked.Increment(ref writes);
        }
    }

    /// <summary>A headless game with a save store over <paramref name="files"/> in two stand-in scenes.</summary>
    sealed class Game : IDisposable
    {
        public Game(StoreFiles files)
        {
            Save = new SaveFixture();
            Save.WriteFile(Save.Sample()); // 1234 coins on disk
            Host = new HeadlessHost(Save.Directory);
            SaveFile.Install(Host.Engine, Save.NewStore(files: files));
            Host.Engine.Scenes.Register("A", e => SceneParts.SaveHolder(e));
            Host.Engine.Scenes.Register("B", e => SceneParts.SaveHolder(e));
            Host.Load("A");
        }

        public SaveFixture Save { get; }
        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        public SaveFile SceneStore() => SaveFile.Of(Engine)!;

        public void ChangeScene(string name)
        {
            Engine.Scenes.LoadScene(name);
            Host.Step();
        }

        public void Dispose()
        {
            Host.Dispose();
            Save.Dispose();
        }
    }

    [Fact]
    public void The_frame_that_changes_the_scene_does_not_wait_for_the_disk()
    {
        var files = new SlowFiles();
        using var g = new Game(files);
        g.SceneStore().saveCoinsData(5000);

        g.ChangeScene("B"); // returns although the disk has not taken the write yet

        Assert.Equal("B", g.Engine.Scenes.ActiveSceneName);
        Assert.True(g.Engine.Writes.Busy);
        Assert.Equal(1234, g.Save.ReadFile().coins); // the old file stands whole meanwhile
        files.Go.Set();
        g.Engine.Writes.Flush();
        Assert.Equal(5000, g.Save.ReadFile().coins);
        Assert.True(g.Save.Store.confirmHash(g.Save.ReadFile()));
        Assert.Empty(Directory.GetFiles(g.Save.Directory, ".*.tmp"));
    }

    [Fact]
    public void Quitting_right_after_a_scene_change_leaves_the_save_on_disk()
    {
        var files = new SlowFiles();
        using var g = new Game(files);
        g.SceneStore().saveCoinsData(5000);
        g.ChangeScene("B");
        Assert.Equal(0, files.Writes);

        // The disk answers only after the quit has begun.
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            files.Go.Set();
        });
        release.Start();
        g.Engine.SendApplicationQuit();

        Assert.Equal(5000, g.Save.ReadFile().coins);
        Assert.Equal(5000, g.Save.NewStore().getSavedCoins()); // as the next start reads it
        release.Join();
    }

    [Fact]
    public void A_full_disk_during_the_background_write_is_logged_keeps_the_old_file_and_loses_nothing()
    {
        var files = new FailingFiles { DiskFull = true };
        using var g = new Game(files);
        using var log = new LogCapture(g.Save.Directory, anyThread: true); // the failure is logged on the worker
        g.SceneStore().saveCoinsData(5000);

        g.ChangeScene("B");
        g.Engine.Writes.Flush();

        Assert.Contains(log.Lines, l => l.Contains("could not write", StringComparison.Ordinal)
            && l.Contains("No space left on device", StringComparison.Ordinal) && l.Contains("unchanged", StringComparison.Ordinal));
        Assert.Equal(1, g.Engine.Writes.Failures);
        var onDisk = g.Save.ReadFile();
        Assert.Equal(1234, onDisk.coins);
        Assert.True(g.Save.Store.confirmHash(onDisk));
        Assert.Equal(5000, g.SceneStore().getSavedCoins()); // still in memory

        // Room again: the next scene change writes what was earned.
        files.DiskFull = false;
        g.ChangeScene("A");
        g.Engine.Writes.Flush();
        Assert.Equal(5000, g.Save.ReadFile().coins);
    }

    [Fact]
    public void A_write_at_once_after_a_queued_one_is_the_one_that_stays()
    {
        var files = new SlowFiles();
        using var g = new Game(files);
        g.SceneStore().saveCoinsData(5000);
        g.ChangeScene("B"); // queued: 5000

        g.SceneStore().saveCoinsData(7000);
        var release = new Thread(() =>
        {
            Thread.Sleep(100);
            files.Go.Set();
        });
        release.Start();
        g.Save.Store.saveData(g.Save.Store.Record); // waits for the queued write, then writes its own

        g.Engine.Writes.Flush();
        Assert.Equal(7000, g.Save.ReadFile().coins);
        release.Join();
    }

    [Fact]
    public void Queued_writes_of_one_file_keep_only_the_newest_bytes()
    {
        var files = new SlowFiles();
        string dir = Directory.CreateTempSubdirectory("delvora-writes-").FullName;
        try
        {
            string a = Path.Combine(dir, "a.txt"), b = Path.Combine(dir, "b.txt");
            var queue = new FileWriteQueue();
            queue.Enqueue(a, "1"u8.ToArray(), files); // taken by the worker at once, waits for the disk
            Thread.Sleep(50);
            queue.Enqueue(a, "2"u8.ToArray(), files);
            queue.Enqueue(b, "x"u8.ToArray(), files);
            queue.Enqueue(a, "3"u8.ToArray(), files); // replaces "2", which has not started

            files.Go.Set();
            queue.Flush();

            Assert.Equal("3", File.ReadAllText(a));
            Assert.Equal("x", File.ReadAllText(b));
            Assert.Equal(3, files.Writes);
            Assert.False(queue.Busy);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
