namespace Delvora.Platform;

/// <summary>
/// The two file steps the stores take: read a file whole (with a size bound) and replace one
/// atomically. Tests hand a store another set to stand for a full disk or an unreadable file.
/// </summary>
public class StoreFiles
{
    public static readonly StoreFiles Real = new();

    /// <summary>The file's bytes; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read.</summary>
    public virtual byte[] ReadAll(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes)
            throw new FileTooLargeException(fs.Length, maxBytes);
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> through a flushed temporary file.</summary>
    public virtual void Replace(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>Renames a file (never over another one).</summary>
    public virtual void Move(string from, string to) => File.Move(from, to);

    /// <summary>Copies a file (never over another one).</summary>
    public virtual void Copy(string from, string to) => File.Copy(from, to);
}

/// <summary>A file that was readable but larger than its reader accepts (so it is damaged, not unreadable).</summary>
public sealed class FileTooLargeException(long length, long maxBytes)
    : Exception($"the file is {length} bytes, more than {maxBytes}")
{
}
