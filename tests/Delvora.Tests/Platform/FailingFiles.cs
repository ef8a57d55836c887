using System.Runtime.InteropServices;
using Delvora.Platform;

namespace Delvora.Tests.Platform;

/// <summary>
/// The real file steps, with the failures a player's machine can have switched on: a full disk
/// (writes fail with "no space", ENOSPC), a file that cannot be read (no permission; the tests run
/// as root, where permissions do not stop a read), and a rename that fails.
/// </summary>
sealed class FailingFiles : StoreFiles
{
    /// <summary>The error number Linux reports for "No space left on device".</summary>
    public const int ENOSPC = 28;

    public bool DiskFull { get; set; }
    public bool ReadsRefused { get; set; }
    public bool MovesFail { get; set; }
    public int WritesTried { get; private set; }

    public static IOException NoSpace() => new("No space left on device", ENOSPC);

    public override byte[] ReadAll(string path, long maxBytes) =>
        ReadsRefused ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAll(path, maxBytes);

    public override void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        WritesTried++;
        if (DiskFull)
            throw NoSpace();
        base.Replace(path, bytes);
    }

    public override void Move(string from, string to)
    {
        if (MovesFail)
            throw new IOException("Read-only file system", 30);
        base.Move(from, to);
    }

    public override void Copy(string from, string to)
    {
        if (MovesFail)
            throw new IOException("Read-only file system", 30);
        base.Copy(from, to);
    }
}

/// <summary>A log writer on a disk that has just filled up: every write fails with "no space".</summary>
sealed class FullDiskWriter : TextWriter
{
    public int Attempts { get; private set; }
    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void Write(char value)
    {
        Attempts++;
        throw FailingFiles.NoSpace();
    }

    public override void Write(string? value)
    {
        Attempts++;
        throw FailingFiles.NoSpace();
    }

    public override void WriteLine(string? value)
    {
        Attempts++;
        throw FailingFiles.NoSpace();
    }
}

/// <summary>Special files for the tests: a named pipe (FIFO), which blocks whoever opens it for reading.</summary>
static class SpecialFiles
{
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x1A4 /* 0644 */) != 0)
            throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Runs <paramref name="action"/> and fails the test when it has not returned within 10 s (a blocked open).</summary>
    public static T WithinSeconds<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the call blocked (it opened the special file)");
        return task.Result;
    }
}
