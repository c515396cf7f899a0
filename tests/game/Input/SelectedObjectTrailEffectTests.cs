/*
 * Checks that the trail object follows the selected item, goes on following it after release,
 * starts afresh at the next item and stays where it was once that item is destroyed.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Input;

public class SelectedObjectTrailEffectTests
{
    [Fact]
    public void The_trail_jumps_to_each_new_item_without_a_streak_and_stays_on_a_released_one()
    {
        using var s = new DragScene(extraObjects: DragScene.ItemJson("Other", 1f, -1f));
        var trail = s.Find("Trail");
        var renderer = trail.GetComponent<TrailRenderer>()!;
        var other = s.Find("Other");

        s.Host.Fingers.Press(0, s.ScreenOf(s.Item));
        s.Step();
        s.Drag(0, s.ScreenOf(s.Item), s.ScreenOnPlane(-0.5f, 0.5f), frames: 10);
        // Exact equality holds only if the trail takes the item's position after the item has
        // moved in the same step.
        Assert.Equal(s.Item.Transform.Position, trail.Transform.Position);
        Assert.True(renderer.PointCount > 1);

        s.Host.Fingers.Release(0);
        s.Step(20); // the released item falls; the trail goes with it
        Assert.Equal(s.Item.Transform.Position, trail.Transform.Position);

        s.Host.Fingers.Press(1, s.ScreenOf(other));
        s.Step();
        Assert.Equal(other.Transform.Position, trail.Transform.Position);
        // Any point left over from the first item would lie far from the other one, so this
        // detects a streak drawn between the two.
        foreach (var point in renderer.Points)
            Assert.True(Vector3.Distance(point.Position, other.Transform.Position) < 0.05f, $"streak point at {point.Position}");

        var last = trail.Transform.Position;
        other.Destroy();
        s.Step(5);
        Assert.Equal(last, trail.Transform.Position);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }
}
