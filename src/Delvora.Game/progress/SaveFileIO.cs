using Delvora.Platform;

namespace Delvora.Game.Progress;

/// <summary>File steps of the save: atomic replacement, reading with a size bound, moving a rejected file aside.</summary>
public static class SaveFileIO
{
    /// <summary>
    /// Writes the bytes to a temporary file in the same folder, flushes it to disk and renames it
    /// over <paramref name="path"/>, so a crash or a full disk leaves the old file whole.
    /// Returns false (with a log line) when the file could not be written.
    /// </summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves a rejected file to "NAME.rejected-yyyyMMdd-HHmmss.EXT" beside it (with a counter when
    /// that name is taken) and returns the new path; null when nothing could be kept.
    /// </summary>
    public static string? MoveAside(string path, DateTime now)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string baseName = $"{stem}.rejected-{now:yyyyMMdd-HHmmss}";
        string target = Path.Combine(folder, baseName + ext);
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(folder, $"{baseName}-{n}{ext}");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, target);
                return target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not keep the rejected file {path}: {e.Message}; {e2.Message}");
                return null;
            }
        }
    }

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes, or null when it is missing, unreadable or larger than <paramref name="maxBytes"/>.</summary>
    public static byte[]? TryReadAll(string path, int maxBytes, out string? error)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes)
            {
                error = $"the file is {fs.Length} bytes, more than {maxBytes}";
                return null;
            }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            error = null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
