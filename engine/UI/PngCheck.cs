/*
 * Walks the bytes of a PNG chunk by chunk, gathers the compressed image data, then inflates it
 * only to count and test rows. `Check` is the one entry: its loop tests each chunk's length and
 * CRC and collects the header fields, `Rows` turns these into the expected row sizes, and
 * `CheckRows` reads the data against that plan. `Sprite.FromPng` calls it after `TryReadPngSize`
 * has confirmed the signature and read the size, and after the side limit is tested. Every failure
 * it detects is an `InvalidDataException`; a normal return means the checks passed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantrel.Engine;

/// <summary>
/// Checks a whole PNG file as a decoder reads it, without keeping its pixels: every chunk whole with its CRC, the
/// header's colour type and bit depth, a palette where one is needed, and the image data inflated to exactly the
/// rows the header promises, each with a known filter. An image the window could not decode is so a content error
/// when the sprite loads, not a grey square in play.
/// </summary>
internal static class PngCheck
{
    private const int SignatureLength = 8;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <exception cref="InvalidDataException">The file is damaged; the message says where.</exception>
    public static void Check(ReadOnlySpan<byte> png, int width, int height)
    {
        // Starts past the signature without comparing it, as the caller has already done so.
        var offset = SignatureLength;
        byte bitDepth = 0, colourType = 0, interlace = 0;
        var sawHeader = false;
        var sawPalette = false;
        var sawEnd = false;
        using var data = new MemoryStream();
        while (!sawEnd)
        {
            // A chunk has 12 bytes besides its body: length, type and CRC, 4 each. Testing for
            // them first keeps the reads below inside the span and the subtraction in the next
            // test from going negative.
            if (png.Length - offset < 12) throw new InvalidDataException($"the image is cut off at byte {offset} (no IEND chunk)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[offset..]);
            // The length is unsigned in the file, so it is bounded before the casts to int below.
            if (length > int.MaxValue || length > png.Length - offset - 12)
                throw new InvalidDataException($"the image is damaged: a chunk at byte {offset} says it is {length} bytes long, past the end of the file");
            var type = png.Slice(offset + 4, 4);
            var body = png.Slice(offset + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(offset + 8 + (int)length)..]);
            var name = ChunkName(type);
            if (Crc(type, body) != crc) throw new InvalidDataException($"the image is damaged: the {name} chunk at byte {offset} fails its CRC check");
            // Chunks of other types need only a good length and CRC, and are then skipped.
            switch (name)
            {
                case "IHDR":
                    if (sawHeader || body.Length != 13) throw new InvalidDataException("the image is damaged: its IHDR chunk is not the one 13-byte header");
                    (bitDepth, colourType, interlace) = (body[8], body[9], body[12]);
                    sawHeader = true;
                    break;
                case "PLTE":
                    sawPalette = true;
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at any byte, so the
                    // bodies are joined before inflating.
                    data.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            offset += 12 + (int)length;
        }
        if (!sawHeader) throw new InvalidDataException("the image is damaged: it has no IHDR chunk");
        var bitsPerPixel = BitsPerPixel(colourType, bitDepth)
            ?? throw new InvalidDataException($"the image is damaged: colour type {colourType} with bit depth {bitDepth} is no PNG format");
        if (colourType == 3 && !sawPalette) throw new InvalidDataException("the image is damaged: a palette image without its PLTE chunk");
        if (interlace > 1) throw new InvalidDataException($"the image is damaged: interlace method {interlace} is unknown");
        if (data.Length == 0) throw new InvalidDataException("the image is damaged: it has no image data (IDAT)");
        data.Position = 0;
        CheckRows(data, Rows(width, height, bitsPerPixel, interlace == 1));
    }

    /// <summary>The image's rows in order: for each pass (one, or Adam7's seven), its row count and the bytes of a row.</summary>
    private static List<(long Rows, long RowBytes)> Rows(int width, int height, int bitsPerPixel, bool interlaced)
    {
        var rows = new List<(long, long)>();
        if (!interlaced)
        {
            // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
            rows.Add((height, ((long)width * bitsPerPixel + 7) / 8));
            return rows;
        }
        // Four numbers for each pass: first column, first row, column step, row step.
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        for (var p = 0; p < passes.Length; p += 4)
        {
            // Rounds up the number of columns the pass touches. For the second pass (start 4, step
            // 8), width 5 gives 8 / 8 = 1 and width 4 gives 7 / 8 = 0; an empty pass has no rows
            // in the data and is left out.
            long passWidth = (width - passes[p] + passes[p + 2] - 1) / passes[p + 2];
            long passHeight = (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3];
            if (passWidth > 0 && passHeight > 0) rows.Add((passHeight, (passWidth * bitsPerPixel + 7) / 8));
        }
        return rows;
    }

    /// <summary>Inflates the image data row by row into one reused buffer: each row's filter byte known, no byte short or over.</summary>
    private static void CheckRows(Stream data, List<(long Rows, long RowBytes)> rows)
    {
        try
        {
            using var inflated = new ZLibStream(data, CompressionMode.Decompress);
            // Sized for the widest row plus its filter byte, since interlaced passes differ in
            // width.
            var row = new byte[rows.Max(r => r.RowBytes) + 1];
            var number = 0L;
            foreach (var (count, rowBytes) in rows)
            {
                for (var r = 0L; r < count; r++, number++)
                {
                    // A stream may return fewer bytes than asked, so this reads until the row is
                    // full. At the end of the data it returns the short count, which lets the next
                    // line name the row.
                    var read = inflated.ReadAtLeast(row.AsSpan(0, (int)rowBytes + 1), (int)rowBytes + 1, throwOnEndOfStream: false);
                    if (read < rowBytes + 1) throw new InvalidDataException($"the image is damaged: its data ends in row {number}");
                    if (row[0] > 4) throw new InvalidDataException($"the image is damaged: row {number} has the unknown filter {row[0]}");
                }
            }
            // Asks for one more byte after the planned rows; getting one means surplus data.
            if (inflated.Read(row.AsSpan(0, 1)) > 0) throw new InvalidDataException("the image is damaged: its data goes on past the last row");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("the image", StringComparison.Ordinal))
        {
            // Rewords only the inflater's own errors; those thrown above already start with "the
            // image" and pass the filter unchanged.
            throw new InvalidDataException($"the image is damaged: its data does not inflate ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>
    /// Samples per pixel times bit depth, so type 6 at depth 8 gives 32. A pair not listed gives
    /// null, which `Check` turns into an error.
    /// </summary>
    private static int? BitsPerPixel(byte colourType, byte bitDepth) => (colourType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => bitDepth,
        (3, 1 or 2 or 4 or 8) => bitDepth,
        (2, 8 or 16) => 3 * bitDepth,
        (4, 8 or 16) => 2 * bitDepth,
        (6, 8 or 16) => 4 * bitDepth,
        _ => null,
    };

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        // Bytes outside 'A' to 'z' become '?', which keeps error messages readable and cannot
        // match a chunk name in the switch.
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++) name[i] = type[i] is >= (byte)'A' and <= (byte)'z' ? (char)type[i] : '?';
        return new string(name);
    }

    /// <summary>
    /// The CRC covers the type and the body but not the length field.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in body) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Shifts out one bit at a time, mixing in the reflected CRC-32 polynomial whenever a 1
            // falls out: 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
