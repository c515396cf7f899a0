using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

public class SpriteTests
{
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
        Assert.Equal(valid, Sprite.TryReadPngSize(PngHeader(width, height), out var w, out var h));
        Assert.Equal(valid ? ((int)width, (int)height) : (0, 0), (w, h));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused_with_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, "GIF89a not a png at all"u8.ToArray());
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Sprite.FromPngFile("bad", path));
            Assert.Contains(path, e.Message);
            File.WriteAllBytes(path, [.. PngHeader(16, 8), 0, 0]);
            Assert.Equal((16, 8), (Sprite.FromPngFile("good", path).Width, Sprite.FromPngFile("good", path).Height));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
