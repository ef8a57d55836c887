using Delvora.Platform;

namespace Delvora.Game.Progress;

/// <summary>How reading the save file went.</summary>
public enum SaveReadOutcome
{
    /// <summary>No file at the path.</summary>
    Missing,

    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>The file was read but is larger than a save can be: damaged.</summary>
    TooLarge,

    /// <summary>The file could not be read (no permission, an I/O error, a folder, a FIFO or a device); it must be left alone.</summary>
    Unreadable,
}

/// <summary>File steps of the save: atomic replacement, reading with a size bound, moving a rejected file aside.</summary>
public static class SaveFileIO
{
    /// <summary>
    /// Writes the bytes to a temporary file in the same folder, flushes it to disk and renames it
    /// over <paramref name="path"/>, so a crash or a full disk leaves the old file whole.
    /// Returns false (with a log line) when the file could not be written.
    /// </summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> bytes, StoreFiles? files = null)
    {
        try
        {
            (files ?? StoreFiles.Real).Replace(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {path}: {e.Message}; the file there is unchanged");
            return false;
        }
    }

    /// <summary>
    /// Moves a rejected file to "NAME.rejected-yyyyMMdd-HHmmss.EXT" beside it (with a counter when
    /// that name is taken) and returns the new path; null when nothing could be kept. Only a
    /// regular file is ever copied when it cannot be moved.
    /// </summary>
    public static string? MoveAside(string path, DateTime now, StoreFiles? files = null)
    {
        files ??= StoreFiles.Real;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string baseName = $"{stem}.rejected-{now:yyyyMMdd-HHmmss}";
        string target = Path.Combine(folder, baseName + ext);
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = Path.Combine(folder, $"{baseName}-{n}{ext}");
        try
        {
            files.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileKinds.Of(path) != FileKind.Regular)
            {
                Log.Error($"could not keep the rejected file {path}: {e.Message}");
                return null;
            }
            try
            {
                files.Copy(path, target);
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
    public static byte[]? TryReadAll(string path, int maxBytes, out string? error) =>
        Read(path, maxBytes, StoreFiles.Real, out _, out error);

    /// <summary>
    /// Reads the save file. Anything but a regular file is refused without being opened (a FIFO
    /// would block the game, a device might never end).
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, StoreFiles files, out SaveReadOutcome outcome, out string? error)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                outcome = SaveReadOutcome.Missing;
                error = "there is no file";
                return null;
            case FileKind.Directory:
                outcome = SaveReadOutcome.Unreadable;
                error = "a folder stands at its place";
                return null;
            case FileKind.Special:
                outcome = SaveReadOutcome.Unreadable;
                error = "it is not a regular file";
                return null;
        }
        try
        {
            byte[] bytes = files.ReadAll(path, maxBytes);
            outcome = SaveReadOutcome.Read;
            error = null;
            return bytes;
        }
        catch (FileTooLargeException e)
        {
            outcome = SaveReadOutcome.TooLarge;
            error = e.Message;
            return null;
        }
        catch (FileNotFoundException)
        {
            outcome = SaveReadOutcome.Missing;
            error = "there is no file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = SaveReadOutcome.Unreadable;
            error = e.Message;
            return null;
        }
    }
}
