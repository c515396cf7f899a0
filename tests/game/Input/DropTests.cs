using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Input;

public class DropTests
{
    [Fact]
    public void A_dragged_item_reaches_the_zone_which_receives_it_on_the_first_physics_step_after_release()
    {
        using var s = new DragScene();
        var collider = s.Item.GetComponent<BoxCollider>()!;
        s.Host.Fingers.Press(0, s.ScreenOf(s.Item));
        s.Step();
        Assert.Same(s.Item, s.Selector.CurrentSelected.Value);
        Assert.Equal(new[] { s.Item }, s.Selected);
        Assert.True(collider.IsTrigger);
        Assert.Contains("SelectScreenPosition", s.Log.Messages());

        s.Drag(0, s.ScreenOf(s.Item), s.ScreenOnPlane(1.3f, 0f), frames: 30);
        s.Step(60); // the item catches up with the finger
        var position = s.Item.Transform.Position;
        Assert.InRange(position.X, 1.2f, 1.4f);
        Assert.InRange(position.Y, 0.9f, 1.05f); // held near the drag plane, inside the zone
        Assert.Empty(s.Received); // the zone refuses the item while it is held

        s.Host.Fingers.Release(0);
        s.Step(); // the release comes in this frame's input phase, after its physics steps
        Assert.Null(s.Selector.CurrentSelected.Value);
        Assert.Equal(new[] { s.Item }, s.Deselected);
        Assert.False(collider.IsTrigger);
        var releasedAt = s.PhysicsSteps;
        Assert.Empty(s.Received);

        s.Step();
        var first = Assert.Single(s.Received);
        Assert.Same(s.Item, first.Item);
        Assert.Equal(releasedAt + 1, first.Step);
        Assert.Equal(0, s.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
