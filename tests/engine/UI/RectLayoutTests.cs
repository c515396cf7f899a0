/*
 * Checks how anchors, pivots and offsets become screen rectangles, and how UiMath maps screen
 * points back onto an element's plane. Each test builds a canvas and its elements with UiBuilder
 * on its own HostFixture, then steps the host, because WorldRect is filled in by the layout pass
 * of that step. Offsets and sizes are given in canvas units and grow with the canvas's scale
 * factor, while the expected rectangles are in screen pixels counted from the top-left corner.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares to three decimals, since edges multiplied by a scale such as 1.7777778 carry float
    /// rounding.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(720, 1280, 0.5f, 1f)] // width ratio 0.5625, height ratio 1.777: geometric mean
    [InlineData(720, 1280, 0f, 0.5625f)]
    [InlineData(720, 1280, 1f, 1.7777778f)]
    public void Anchors_place_elements_for_the_window_size(int width, int height, float match, float scale)
    {
        using var f = new HostFixture();
        f.Host.ScreenWidth = width;
        f.Host.ScreenHeight = height;
        var canvas = UiBuilder.Canvas(match: match);
        var full = UiBuilder.Stretch(canvas, "Full");
        var inset = UiBuilder.Stretch(canvas, "Inset", new Vector2(10, 20));
        var topLeft = UiBuilder.Box(canvas, "TopLeft", new Vector2(10, 20), new Vector2(100, 50));
        var bottomRight = RectTransform.Create("BottomRight", canvas);
        bottomRight.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var centred = RectTransform.Create("Centred", canvas); // default: centre anchors and pivot, 100 × 100
        f.Step();

        // Scale 1 belongs to 1280 x 720. At 1920 x 1080 both ratios are 1.5, so match makes no
        // difference; at 720 x 1280 match 0 takes the width ratio and match 1 the height ratio.
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        AssertRect(new UiRect(0, 0, width, height), canvas.WorldRect);
        AssertRect(new UiRect(0, 0, width, height), full.WorldRect);
        // Stretch passes -2 * inset as the size delta, which takes the inset off both sides: at
        // 1920 x 1080 this is 15, 30, 1890 x 1020.
        AssertRect(new UiRect(10 * scale, 20 * scale, width - 20 * scale, height - 40 * scale), inset.WorldRect);
        AssertRect(new UiRect(10 * scale, 20 * scale, 100 * scale, 50 * scale), topLeft.WorldRect);
        // The pivot is the lower-right corner, so the left edge lies 10 + 100 units in from the
        // right: 1920 - 165 = 1755.
        AssertRect(new UiRect(width - 110 * scale, height - 60 * scale, 100 * scale, 50 * scale), bottomRight.WorldRect);
        Assert.Equal(new Vector2(width / 2f, height / 2f), UiMath.WorldToScreen(centred.Position));
        Assert.Equal(new Vector2(width - 10 * scale, height - 10 * scale), UiMath.WorldToScreen(bottomRight.Position));
    }

    [Fact]
    public void A_moved_element_stays_through_layout_and_follows_its_anchor_on_resize()
    {
        using var f = new HostFixture();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Box(canvas, "Panel", new Vector2(100, 100), new Vector2(400, 300));
        var coin = RectTransform.Create("Coin", panel);
        f.Step();

        coin.Position = new Vector3(640, 360, 0); // as a tween would, in screen pixels
        f.Step(3);

        Assert.Equal(new Vector3(640, 360, 0), coin.Position);
        // The panel's centre is at (300, 250), so the offset is (340, 110).
        Assert.Equal(new Vector2(640 - 100 - 200, 360 - 100 - 150), coin.AnchoredPosition); // from the panel's centre

        f.Host.ScreenWidth = 1920;
        f.Host.ScreenHeight = 1080;
        f.Step();
        // The kept offset grows with the scale of 1.5: (300 + 340) * 1.5 = 960 and (250 + 110) *
        // 1.5 = 540.
        Assert.Equal(new Vector3(960, 540, 0), coin.Position);
    }

    [Fact]
    public void Force_update_recomputes_children_at_once_and_empty_parents_give_finite_rects()
    {
        using var f = new HostFixture();
        var canvas = UiBuilder.Canvas();
        var bar = UiBuilder.Box(canvas, "Bar", new Vector2(0, 0), new Vector2(0, 40));
        var fill = UiBuilder.Stretch(bar, "Fill", new Vector2(5, 5));
        f.Step();
        AssertRect(new UiRect(0, 5, 0, 30), fill.WorldRect); // an inset wider than the parent leaves no width

        bar.SizeDelta = new Vector2(300, 40);
        Assert.Equal(0, fill.WorldRect.Width, 3); // children wait for the layout pass...
        // Called on the child although the parent's size changed, so the update has to take in the
        // parent's new width.
        fill.ForceUpdate();
        AssertRect(new UiRect(5, 5, 290, 30), fill.WorldRect); // ...or a forced update
    }

    [Fact]
    public void Screen_points_map_to_the_plane_of_an_overlay_rectangle()
    {
        using var f = new HostFixture();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Box(canvas, "Panel", new Vector2(100, 100), new Vector2(200, 200));
        f.Step();

        // The point lies outside the panel, which spans 100 to 300, and still maps: the plane
        // counts, not the rectangle's bounds.
        Assert.True(UiMath.ScreenToWorldPointInRectangle(panel, new Vector2(5, 700), out var world));
        Assert.Equal(new Vector3(5, 700, 0), world);
        Assert.True(UiMath.ScreenToLocalPointInRectangle(panel, new Vector2(100, 100), out var local));
        Assert.Equal(new Vector2(0, 0), local); // the panel's pivot is its top-left corner

        panel.LocalEulerAngles = new Vector3(0, 90, 0); // edge-on to the screen
        Assert.False(UiMath.ScreenToWorldPointInRectangle(panel, new Vector2(5, 700), out _));
    }
}
