/*
 * Turns raw RGBA bytes into a complete PNG in memory and, when asked, saves it to disk. The Write
 * overloads prepare the folder and hand over to Encode, which checks the sizes and emits the
 * signature, then the header, pixel and end chunks in that order, as PNG requires. WriteChunk
 * frames each one with its length and checksum. The only shared state is two static arrays that
 * are just read after initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Delvora.Platform.Drawing;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG files (one IDAT chunk, filter type 0 on every row, zlib
/// compressed). Small and dependency-free, for sprite sheets, cave pictures and screenshots.
/// </summary>
public static class PngWriter
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, PixelImage image) => Write(path, image.Width, image.Height, image.Rgba);

    /// <summary>Writes <paramref name="rgba"/> (four bytes a pixel, rows from the top) to a PNG file.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // The folder is null only when the path is a root, which has no parent to create.
        if (dir != null)
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    public static byte[] Encode(PixelImage image) => Encode(image.Width, image.Height, image.Rgba);

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        // Widening to long keeps the product from wrapping: 65536 x 65536 x 4 is 0 in 32 bits, so
        // an empty span would pass.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for a {width} x {height} RGBA image", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // no interlace
        WriteChunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must end
            // before raw is read; leaveOpen keeps raw.Length usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter byte, so a 2 x 2 image feeds 2 x (1 + 8) =
                    // 18 bytes to the compressor.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            // GetBuffer exposes the whole backing array, spare capacity included, hence the cut to
            // Length.
            WriteChunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The CRC-32 (ISO 3309, as PNG uses it) of a byte run.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => ~UpdateCrc(0xFFFFFFFFu, data);

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, and is inverted once, after both
        // runs.
        uint crc = ~UpdateCrc(UpdateCrc(0xFFFFFFFFu, typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value before the final inversion, so calls can be chained over
    /// consecutive runs.
    /// </summary>
    static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is n after eight shift steps: 128 shifts down to 1 in seven, and the eighth gives
    /// 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
