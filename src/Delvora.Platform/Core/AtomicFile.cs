using System.Diagnostics;
using System.Globalization;

namespace Delvora.Platform;

/// <summary>Writes a file so that a crash or a full disk never leaves it half written.</summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then replaces the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = TempPath(dir, Path.GetFileName(path), Environment.ProcessId);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>The temporary file a write of <paramref name="name"/> by process <paramref name="processId"/> uses.</summary>
    public static string TempPath(string folder, string name, int processId) =>
        Path.Combine(folder, "." + name + "." + processId.ToString(CultureInfo.InvariantCulture) + TempSuffix);

    /// <summary>
    /// Deletes the temporary files that writes killed half way left in <paramref name="folder"/>
    /// (those of processes that no longer run) and returns how many went.
    /// </summary>
    public static int CleanLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        int removed = 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, "." + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not look for unfinished writes in {folder}: {e.Message}");
            return 0;
        }
        foreach (string file in candidates)
        {
            if (WriterOf(Path.GetFileName(file)) is not int pid || IsRunning(pid))
                continue;
            try
            {
                File.Delete(file);
                removed++;
                Log.Info($"removed {Path.GetFileName(file)}, left by a write that did not finish");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"could not remove the unfinished write {file}: {e.Message}");
            }
        }
        return removed;
    }

    // ".NAME.PID.tmp" → PID; anything else is not ours.
    static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return null;
        string middle = fileName[1..^TempSuffix.Length];
        int dot = middle.LastIndexOf('.');
        if (dot <= 0)
            return null;
        return int.TryParse(middle[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
