/*
 * Checks where text lines land in a rectangle, first with plain numbers and then through a real
 * canvas, label and draw list. A fake font with fixed advances makes each width easy to work out
 * by hand. The last test covers how font sizes are grouped for the atlases.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Vantrel.Tests.Engine;
using Vantrel.Tests.Engine.UI;
using Xunit;

namespace Vantrel.Tests.Desktop.UI;

public class TextLayoutTests
{
    /// <summary>Every glyph half as wide as the line is high.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// At 20 px each character takes 10, so widths in the tests are ten times the number of
        /// characters.
        /// </summary>
        public float Advance(int codepoint, float pixelSize) => pixelSize * 0.5f;
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 10f, 20f)]
    [InlineData(TextAlignment.Top, 60f, 20f)]
    [InlineData(TextAlignment.TopRight, 110f, 20f)]
    [InlineData(TextAlignment.Center, 60f, 40f)]
    [InlineData(TextAlignment.Right, 110f, 40f)]
    [InlineData(TextAlignment.BottomLeft, 10f, 60f)]
    public void A_line_sits_in_its_rectangle_by_alignment(TextAlignment alignment, float x, float y)
    {
        // A 200 × 60 rectangle at (10, 20); the 10-letter line at 20 px is 100 wide and 20 high.
        var rect = new UiRect(10, 20, 200, 60);
        var width = TextLayout.LineWidth("abcdefghij", new Monospace(), 20f);
        Assert.Equal(100f, width);
        // Centred, x is 10 + (200 - 100) / 2 = 60 and y is 20 + (60 - 20) / 2 = 40. Right gives x
        // = 10 + 200 - 100 = 110, bottom gives y = 20 + 60 - 20 = 60.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(rect, alignment, 0, 1, width, 20f));
    }

    [Fact]
    public void Lines_stack_with_spacing_and_the_block_is_centred()
    {
        Assert.Equal(3, TextLayout.LineCount("a\nb\nc"));
        Assert.Equal(0, TextLayout.LineCount(""));
        var block = TextLayout.BlockHeight(2, 20f); // 20 + 24
        Assert.Equal(44f, block);
        var rect = new UiRect(0, 0, 100, 100);
        // The block of 44 leaves 56 of the 100, so it starts at 28; the second line follows 24
        // lower, at 52.
        Assert.Equal(28f, TextLayout.LineOrigin(rect, TextAlignment.Center, 0, 2, 0, 20f).Y);
        Assert.Equal(52f, TextLayout.LineOrigin(rect, TextAlignment.Center, 1, 2, 0, 20f).Y);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_once()
    {
        // This character takes two chars in a UTF-16 string; counting chars would give 20 instead
        // of 10.
        Assert.Equal(10f, TextLayout.LineWidth("\U0001F600", new Monospace(), 20f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1440)]
    public void Labels_scale_with_the_window_and_stay_inside_it(int width, int height)
    {
        using var f = new HostFixture();
        f.Host.ScreenWidth = width;
        f.Host.ScreenHeight = height;
        var canvas = UiBuilder.Canvas();
        var label = RectTransform.Create("Label", canvas);
        label.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 60));
        label.SceneObject.AddComponent<Text>().Value = "Level 1 complete\nthree stars";
        f.Step();

        var items = new List<UiDrawItem>();
        // Collected after the step, and read as the renderer's input: rectangles and font sizes
        // here are in screen pixels, already scaled.
        f.Host.Ui.CollectDrawList(items);
        var text = Assert.Single(items);
        var scale = canvas.GetComponent<Canvas>()!.ScaleFactor;
        // The label sets no font size, so 24 is the default before scaling.
        Assert.Equal(24f * scale, text.FontSize, 3);
        var metrics = new Monospace();
        var block = TextLayout.BlockHeight(2, text.FontSize);
        for (var line = 0; line < 2; line++)
        {
            var lineWidth = TextLayout.LineWidth(line == 0 ? "Level 1 complete" : "three stars", metrics, text.FontSize);
            var origin = TextLayout.LineOrigin(text.Rect, text.Alignment, line, 2, lineWidth, text.FontSize);
            // The upper bound leaves room for the whole line, so its right edge is inside the
            // window too.
            Assert.InRange(origin.X, 0f, width - lineWidth);
            Assert.InRange(origin.Y, 0f, height - text.FontSize);
            // One pixel of slack on both sides allows for rounding in the scaled rectangle.
            Assert.InRange(origin.Y, text.Rect.Y - 1f, text.Rect.Y + text.Rect.Height - text.FontSize + 1f);
        }
        Assert.True(block <= text.Rect.Height + 1f);
    }

    /// <summary>
    /// Sizes go to a nearby bucket, so 41 shares the atlas of 42 and 101 that of 104. The ends are
    /// limited: 900 is cut to 256, and 0 is raised to 1 so that no atlas has size zero.
    /// </summary>
    [Theory]
    [InlineData(12f, 12)]
    [InlineData(40.4f, 40)]
    [InlineData(41f, 42)]
    [InlineData(95f, 96)]
    [InlineData(101f, 104)]
    [InlineData(900f, 256)]
    [InlineData(0f, 1)]
    public void Font_atlases_come_in_few_sizes_close_to_the_asked_one(float pixelSize, int bucket)
    {
        Assert.Equal(bucket, FontLibrary.SizeBucket(pixelSize));
    }
}
