/*
 * Checks that a sprite takes its size from the header of a PNG, and that bytes with a bad header
 * or too large a side are refused. PngHeader builds just enough bytes for the size to be read, so
 * the tests need no image files.
 */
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
    [InlineData(0u, 8u, "not a PNG file")]
    public void A_png_s_bytes_give_a_sprite_of_its_size_within_the_limit(uint width, uint height, string? error)
    {
        byte[] bytes = [.. PngHeader(width, height), 0, 0];
        if (error is not null)
        {
            Assert.StartsWith(error, Assert.Throws<InvalidDataException>(() => Sprite.FromPng("s", "s.png", bytes)).Message);
            return;
        }
        var sprite = Sprite.FromPng("s", "s.png", bytes);
        Assert.Equal(((int)width, (int)height, "s.png"), (sprite.Width, sprite.Height, sprite.FilePath));
    }

    [Fact]
    public void Bytes_that_are_not_a_png_are_refused() =>
        Assert.Throws<InvalidDataException>(() => Sprite.FromPng("bad", "bad.png", "GIF89a not a png at all"u8));
}
