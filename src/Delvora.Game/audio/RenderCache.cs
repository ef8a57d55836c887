using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Delvora.Platform;

namespace Delvora.Game.Audio;

/// <summary>
/// Rendered sounds kept in the data directory ("AudioCache/&lt;hash&gt;.pcm"), named by a hash of
/// the sound's content file and the renderer's version, so an edited file or a changed renderer
/// never picks up an old entry. An entry is a header (magic, version, sample rate, sample count,
/// checksum of the samples) and the 16-bit samples; one that fails any check is damaged: it is
/// reported, and the caller renders again and writes it anew. Writes go to a temporary file
/// that is renamed into place, so a crash leaves either the old entry or the new one.
/// </summary>
public sealed class RenderCache
{
    public const string FolderName = "AudioCache";

    /// <summary>Raise when the synthesiser's output changes, so old entries are no longer found.</summary>
    public const int RenderVersion = 1;

    const uint Magic = 0x4D435644; // "DVCM"
    const int HeaderBytes = 24;

    public RenderCache(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }

    /// <summary>The key of a content file's text: a hash of the text and the renderer's version.</summary>
    public static string Key(string content)
    {
        var bytes = Encoding.UTF8.GetBytes($"render {RenderVersion}\n{content}");
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public string EntryPath(string key) => Path.Combine(Folder, key + ".pcm");

    /// <summary>The sample count of an entry whose header and size are sound; null when there is none or it is damaged.</summary>
    public int? TryReadLength(string key, int sampleRate)
    {
        string path = EntryPath(key);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes)
                return null;
            return ParseHeader(header, file.Length, sampleRate, out int count, out _) ? count : null;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"audio cache entry {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The samples of an entry; null when there is none, or (logged) when it is damaged.</summary>
    /// <remarks>The file is read straight into the samples: a long piece leaves no copy behind.</remarks>
    public short[]? TryRead(string key, int sampleRate, string name)
    {
        string path = EntryPath(key);
        short[] pcm;
        ulong checksum;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes
                || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
                || !ParseHeader(header, file.Length, sampleRate, out int count, out checksum))
            {
                Log.Warn($"audio cache entry for \"{name}\" is damaged (bad header or size); rendering it again");
                return null;
            }
            pcm = new short[count];
            var data = MemoryMarshal.AsBytes(pcm.AsSpan());
            if (file.ReadAtLeast(data, data.Length, throwOnEndOfStream: false) < data.Length)
            {
                Log.Warn($"audio cache entry for \"{name}\" is damaged (cut short); rendering it again");
                return null;
            }
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"audio cache entry for \"{name}\" cannot be read ({e.Message}); rendering it again");
            return null;
        }
        if (Checksum(MemoryMarshal.AsBytes(pcm.AsSpan())) != checksum)
        {
            Log.Warn($"audio cache entry for \"{name}\" is damaged (checksum); rendering it again");
            return null;
        }
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(pcm, pcm);
        return pcm;
    }

    /// <summary>Writes an entry; a failure (full disk, read-only folder) is logged and leaves the game running uncached.</summary>
    public void Write(string key, int sampleRate, short[] pcm, string name)
    {
        string path = EntryPath(key);
        string temp = path + ".tmp" + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = new byte[HeaderBytes + pcm.Length * 2];
            var data = bytes.AsSpan(HeaderBytes);
            if (BitConverter.IsLittleEndian)
                MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(data);
            else
                for (int i = 0; i < pcm.Length; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm[i]);
            var header = bytes.AsSpan(0, HeaderBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], RenderVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], pcm.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(data));
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"audio cache entry for \"{name}\" cannot be written ({e.Message}); it will be rendered again next time");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    static ulong Checksum(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(data));

    static bool ParseHeader(ReadOnlySpan<byte> header, long fileLength, int sampleRate, out int count, out ulong checksum)
    {
        count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        return BinaryPrimitives.ReadUInt32LittleEndian(header) == Magic
            && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == RenderVersion
            && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == sampleRate
            && count > 0
            && fileLength == HeaderBytes + (long)count * 2;
    }
}
