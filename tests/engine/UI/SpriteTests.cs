using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

public class SpriteTests
{
    /// <summary>
    /// Sizes are written highest byte first: 70000 becomes 0, 1, 17, 112, so a reader that took
    /// just the low two bytes would report 4464.
    /// </summary>
    private static byte[] PngHeader(uint width, uint height) =>
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height,
    ];

    [Theory]
    [InlineData(64u, 32u, true)]
    [InlineData(70000u, 1u, true)]
    [InlineData(0u, 32u, false)]
    public void The_png_header_gives_the_size(uint width, uint height, bool valid)
    {
        // The 70000 case passes here because the side limit belongs to FromPng, not to reading the
        // header.
        Assert.Equal(valid, Sprite.TryReadPngSize(PngHeader(width, height), out var w, out var h));
        Assert.Equal(valid ? ((int)width, (int)height) : (0, 0), (w, h));
    }

    [Theory]
    [InlineData(16u, 8u, null)]
    [InlineData(Sprite.MaxSide, Sprite.MaxSide, null)]
    [InlineData(Sprite.MaxSide + 1u, 1u, "the image is 4097 x 1 pixels; a sprite may have at most 4096 on a side")]
    public void A_png_s_bytes_give_a_sprite_of_its_size_within_the_limit(uint width, uint height, string? error)
    {
        var bytes = Png((int)width, (int)height);
        if (error is not null)
        {
            Assert.StartsWith(error, Assert.Throws<InvalidDataException>(() => Sprite.FromPng("s", "s.png", bytes)).Message);
            return;
        }
        var sprite = Sprite.FromPng("s", "s.png", bytes);
        Assert.Equal(((int)width, (int)height, "s.png"), (sprite.Width, sprite.Height, sprite.FilePath));
    }

    public static TheoryData<string, string?> Damages => new()
    {
        { "whole", null },
        { "whole, interlaced", null },
        { "whole, with a palette", null },
        { "a garbage body after a valid header", "the image is damaged" },
        { "image data that is not zlib", "the image is damaged: its data does not inflate" },
        { "a row short", "the image is damaged: its data ends in row 7" },
        { "a row over", "the image is damaged: its data goes on past the last row" },
        { "an unknown filter", "the image is damaged: row 3 has the unknown filter 9" },
        { "no IEND", "the image is cut off" },
        { "a palette image without its palette", "the image is damaged: a palette image without its PLTE chunk" },
        { "colour type 2 at 4 bits", "the image is damaged: colour type 2 with bit depth 4 is no PNG format" },
        { "a chunk whose CRC is wrong", "the image is damaged: the IDAT chunk at byte 33 fails its CRC check" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_png_is_checked_whole_so_a_damaged_one_is_refused(string damage, string? error)
    {
        var bytes = damage switch
        {
            "whole" => Png(16, 8),
            "whole, interlaced" => Png(13, 9, interlace: 1),
            "whole, with a palette" => Png(16, 8, colourType: 3),
            "a garbage body after a valid header" => [.. Png(16, 8)[..33], .. Enumerable.Range(0, 500).Select(i => (byte)(i * 131 + 7))],
            "image data that is not zlib" => Png(16, 8, idat: [1, 2, 3, 4, 5, 6, 7, 8]),
            "a row short" => Png(16, 8, rows: 7),
            "a row over" => Png(16, 8, rows: 9),
            "an unknown filter" => Png(16, 8, filterOfRow3: 9),
            "no IEND" => Png(16, 8)[..^12],
            "a palette image without its palette" => Png(16, 8, colourType: 3, palette: false),
            "colour type 2 at 4 bits" => Png(16, 8, colourType: 2, bitDepth: 4),
            "a chunk whose CRC is wrong" => WrongCrc(Png(16, 8)),
            _ => throw new ArgumentException(damage),
        };
        if (error is null)
        {
            Assert.Equal(damage.Contains("interlaced") ? 13 : 16, Sprite.FromPng("s", "s.png", bytes).Width);
            return;
        }
        Assert.StartsWith(error, Assert.Throws<InvalidDataException>(() => Sprite.FromPng("s", "s.png", bytes)).Message);
    }

    [Fact]
    public void Every_sprite_of_the_game_s_content_is_whole()
    {
        foreach (var file in Directory.EnumerateFiles(ContentStore.FindDefaultRoot(), "*.png", SearchOption.AllDirectories))
            Sprite.FromPng("s", file, File.ReadAllBytes(file));
    }

    /// <summary>A PNG of the size, its rows all zero (filter 0), written as an encoder would, or damaged as asked.</summary>
    private static byte[] Png(int width, int height, byte colourType = 0, byte bitDepth = 8, byte interlace = 0,
        bool palette = true, int? rows = null, byte? filterOfRow3 = null, byte[]? idat = null)
    {
        var channels = colourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var raw = new MemoryStream();
        void Pass(int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            for (var y = 0; y < h; y++)
            {
                raw.WriteByte(y == 3 && filterOfRow3 is { } f ? f : (byte)0);
                raw.Write(new byte[(w * channels * bitDepth + 7) / 8]);
            }
        }
        if (interlace == 0) Pass(width, rows ?? height);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
                Pass((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        var compressed = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = [.. BigEndian((uint)width), .. BigEndian((uint)height), bitDepth, colourType, 0, 0, interlace];
        Chunk(png, "IHDR", header);
        if (colourType == 3 && palette) Chunk(png, "PLTE", [0, 0, 0, 255, 255, 255]);
        Chunk(png, "IDAT", idat ?? compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] WrongCrc(byte[] png)
    {
        // The IDAT chunk starts right after the signature (8) and IHDR (25): its CRC is the 4 bytes before IEND (12).
        png[^13] ^= 0xFF;
        return png;
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        png.Write(BigEndian((uint)body.Length));
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        png.Write(typed);
        png.Write(BigEndian(System.IO.Hashing.Crc32.HashToUInt32(typed)));
    }

    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    [Fact]
    public void Bytes_that_are_not_a_png_are_refused() =>
        Assert.Throws<InvalidDataException>(() => Sprite.FromPng("bad", "bad.png", "GIF89a not a png at all"u8));
}
