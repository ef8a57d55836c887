/*
 * Checks the PNG encoder by taking its output apart again with the library's own zlib reader.
 * Chunks splits a file into typed pieces and verifies each checksum with PngWriter.Crc32, which is
 * itself pinned to known values first, so an error there can't cancel out on both sides. The
 * remaining tests cover refused sizes and writing to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

public class PngWriterTests
{
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0x00000000u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32MatchesTheStandardCheckValues(string text, uint expected) =>
        Assert.Equal(expected, PngWriter.Crc32(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// Walks the file from byte 8, after the signature, and fails on the first bad checksum. A
    /// length that overruns the file throws from the slice, so a truncated file also fails.
    /// </summary>
    static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the four type bytes as well as the data, but not the length, so
            // both are sliced together.
            byte[] typeAndData = png[(at + 4)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(PngWriter.Crc32(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData, 0, 4), typeAndData[4..]));
            // Twelve bytes surround the data: length, type and checksum, four each. An empty IEND
            // therefore advances by exactly 12.
            at += 12 + length;
        }
        return chunks;
    }

    [Fact]
    public void APictureRoundTripsThroughItsChunks()
    {
        const int w = 3, h = 2;
        // The 24 values run from 0 to 253 without wrapping, so each byte is distinct and a swapped
        // channel or row shows up.
        byte[] rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 11)).ToArray();

        var chunks = Chunks(PngWriter.Encode(w, h, rgba));

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        byte[] ihdr = chunks[0].Data;
        Assert.Equal((w, h), (BinaryPrimitives.ReadInt32BigEndian(ihdr), BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4))));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);
        Assert.Empty(chunks[2].Data);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row carries one filter byte before its pixels: 2 * (1 + 12) = 26 bytes.
        Assert.Equal(h * (1 + w * 4), rows.Length);
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(0, rows[y * (1 + w * 4)]);
            Assert.Equal(rgba.AsSpan(y * w * 4, w * 4).ToArray(), rows.AsSpan(y * (1 + w * 4) + 1, w * 4).ToArray());
        }
    }

    /// <summary>
    /// A 2 x 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 and 17 miss by one on either side.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void AWrongSizeIsRefused(int w, int h, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Encode(w, h, new byte[bytes]));

    [Fact]
    public void WriteCreatesTheFolderAndTheFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, "sub", "one.png");
            var image = new PixelImage(1, 1);
            image[0, 0] = 0xFF0000FF;
            PngWriter.Write(file, image);
            Assert.Equal(PngWriter.Encode(image), File.ReadAllBytes(file));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
