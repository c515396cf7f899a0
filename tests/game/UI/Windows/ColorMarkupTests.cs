/*
 * Checks the colour tag that WithColor puts around a text.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class ColorMarkupTests
{
    /// <summary>
    /// Each channel is clamped to 0..1, multiplied by 255 and cut, not rounded: 0.999 gives 254
    /// (FE) and 0.0039 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "<color=#FF0000>abc</color>")]
    [InlineData(1f, 0.5f, 0f, "<color=#FF7F00>abc</color>")] // 127.5 truncates to 127
    [InlineData(1f, 235f / 255f, 4f / 255f, "<color=#FFEB04>abc</color>")] // the flow's yellow
    [InlineData(0.999f, 0.0039f, 2f, "<color=#FE00FF>abc</color>")] // alpha ignored, channels clamped
    public void Colour_codes_truncate_each_channel_to_a_byte(float r, float g, float b, string expected) =>
        Assert.Equal(expected, "abc".WithColor(new Color(r, g, b, 0.5f)));
}
