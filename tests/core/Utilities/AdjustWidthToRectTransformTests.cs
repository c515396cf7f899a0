/*
 * Checks that a rectangle's width follows a source rectangle's width plus a margin within the same
 * frame as the change. A reader component on a stretched child records the laid-out width during
 * the frame's updates, so the test sees whether dependents already get the new value or lag a
 * frame behind.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class AdjustWidthToRectTransformTests
{
    /// <summary>Reads its rectangle's laid-out width during the frame's updates, after the adjuster ran.</summary>
    private sealed class WidthReader : Component
    {
        public float Width;

        protected override void OnFrameUpdate() => Width = ((RectTransform)Transform).Size.X;
    }

    [Fact]
    public void The_element_takes_the_source_width_plus_the_margin_keeps_its_height_and_its_children_follow_in_the_same_frame()
    {
        using var f = new HostFixture();
        var source = RectTransform.Create("source");
        source.SizeDelta = new Vector2(200, 10);
        var own = RectTransform.Create("own");
        own.SizeDelta = new Vector2(50, 40);
        own.SceneObject.AddComponent<AdjustWidthToRectTransform>().With("_source", source).With("_addWidth", 30f);
        var label = RectTransform.Create("label", own); // stretched across the element
        label.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var reader = label.SceneObject.AddComponent<WidthReader>();

        f.Step();
        // The source's 200 plus the margin of 30 gives 230; the height of 40 is the element's own,
        // not the source's 10.
        Assert.Equal(new Vector2(230, 40), own.SizeDelta);
        Assert.Equal(230f, reader.Width);
        source.SizeDelta = new Vector2(100, 10);
        f.Step();
        Assert.Equal((new Vector2(130, 40), 130f), (own.SizeDelta, reader.Width));
    }
}
