/*
 * Encodes a tiny image and takes the PNG apart again without the encoder's help: Chunks splits the
 * file and checks each checksum with Crc32Of, then the test inflates the pixel data and compares
 * it row by row. A second test covers a buffer of the wrong size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Imaging;
using Xunit;

namespace Vantrel.Tests.Tools.ContentGeneration;

public class PngEncoderTests
{
    [Fact]
    public void Pixels_survive_the_round_trip_and_every_chunk_has_its_checksum()
    {
        const int width = 3, height = 2;
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 1, 2, 3, 4, 250, 251, 252, 253, 9, 8, 7, 6];
        var png = PngEncoder.Encode(width, height, rgba);

        Assert.True(Sprite.TryReadPngSize(png, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        var chunks = Chunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        // After the 4-byte width and height come bit depth 8, colour type 6 (RGBA), and zeros for
        // compression, filter method and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, chunks[0].Body[8..]);
        Assert.Equal(0xAE426082u, chunks[2].Crc); // the well-known checksum of an empty IEND

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Body), CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus four bytes per pixel, here 2 * (1 + 12) = 26. Filter 0
        // leaves the bytes unchanged, which is why the rows can be compared directly with the
        // input.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            Assert.Equal(rgba.AsSpan(y * width * 4, width * 4).ToArray(), rows.AsSpan(y * (1 + width * 4) + 1, width * 4).ToArray());
        }
    }

    [Fact]
    public void A_pixel_count_that_does_not_match_the_size_is_refused()
    {
        // A 2 by 2 image needs 16 bytes, so 12 are one pixel short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[12]));
    }

    private static List<(string Type, byte[] Body, uint Crc)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint)>();
        // Starts after the 8-byte signature. A chunk is length, type, body and checksum, so the
        // step is 12 plus the body length; an empty IEND advances by 12.
        for (var pos = 8; pos < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The checksum covers the type and the body but not the length field, hence 4 + length
            // bytes from pos + 4.
            Assert.Equal(Crc32Of(png.AsSpan(pos + 4, 4 + length)), crc);
            chunks.Add((type, body, crc));
            pos += 12 + length;
        }
        return chunks;
    }

    /// <summary>A bitwise CRC-32, independent of the encoder's table.</summary>
    private static uint Crc32Of(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
