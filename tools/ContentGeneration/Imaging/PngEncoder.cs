/*
 * Builds a complete PNG in memory from raw pixels. Encode checks the sizes, writes the signature
 * and then passes the header, the compressed rows and an empty end marker to WriteChunk, in the
 * order the format demands. Compress produces the body of the single data chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Vantrel.Tools.ContentGeneration.Imaging;

/// <summary>Encodes 8-bit RGBA pixels as a PNG file: one IHDR, one IDAT (zlib, no row filters), IEND.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rgba">Rows top to bottom, four bytes per pixel, straight (not premultiplied) alpha.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Compress slices rows by width alone, so the length must match exactly: a 2 x 2 image
        // needs 16 bytes.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, no interlace
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// Each row gets a leading filter byte, so a 2 x 2 image feeds 2 * (1 + 8) = 18 bytes to the
    /// compressor.
    /// </summary>
    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        using var data = new MemoryStream();
        // The zlib stream must be closed before the bytes are taken, because closing writes its
        // last block and checksum.
        using (var zlib = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // row filter: none
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }
        return data.ToArray();
    }

    /// <summary>
    /// The length counts the body only, while the CRC covers type and body but not the length. Both
    /// are big-endian and share one four-byte buffer.
    /// </summary>
    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        png.Write(word);
        png.Write(type);
        png.Write(body);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        png.Write(word);
    }
}
