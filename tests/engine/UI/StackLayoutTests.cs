/*
 * Checks that StackLayout places the active children of its object one after another along its
 * direction, starting at the padding. Positions are set by the layout pass, so they are read after
 * a step.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

public class StackLayoutTests
{
    [Theory]
    [InlineData(StackDirection.Horizontal, 10f, 0f, 80f, 0f)]
    [InlineData(StackDirection.Vertical, 10f, 0f, 10f, 50f)]
    public void Active_children_line_up_after_the_padding_with_their_sizes_and_spacing(
        StackDirection direction, float firstX, float firstY, float thirdX, float thirdY)
    {
        using var f = new HostFixture();
        var root = RectTransform.Create("Root");
        var stack = root.SceneObject.AddComponent<StackLayout>();
        stack.Direction = direction;
        stack.Spacing = 5f;
        stack.Padding = new Vector2(10f, 0f);
        RectTransform Child(string name, bool active)
        {
            var child = RectTransform.Create(name, root);
            child.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 20));
            child.SceneObject.SetActive(active);
            return child;
        }
        var first = Child("A", true);
        Child("Hidden", false);
        Child("B", true);
        var third = Child("C", true);

        f.Step();
        // Anchored positions are the pivots (centres) of the 30 x 20 children.
        Assert.Equal(new Vector2(firstX + 15, firstY + 10), first.AnchoredPosition);
        // Horizontally the left edges are 10, 10 + 35 = 45 and 80, so the third centre is at 95.
        // Had the hidden child taken a slot, C would start at 115. Vertically the step is 20 + 5,
        // which gives 50.
        Assert.Equal(new Vector2(thirdX + 15, thirdY + 10), third.AnchoredPosition);
    }
}
