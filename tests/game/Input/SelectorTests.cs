/*
 * Checks which object a finger press selects, when a selection ends, and what the selector logs on
 * the way. Tests press and release simulated fingers in a DragScene, step it, and then compare
 * CurrentSelected with the Selected and Deselected lists that the scene collects. The lists matter
 * because they also reveal repeated or missing events that the current value alone would not show.
 * One test calls the selector directly, without a finger, to replace an item that is still held.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Engine.UI;
using Xunit;

namespace Vantrel.Tests.Input;

public class SelectorTests
{
    /// <summary>
    /// Compared as a whole with the logged message, so any change to the selector's wording has to
    /// be made here too.
    /// </summary>
    private const string MissingCamera = "Failed to find camera. Either tag your cameras MainCamera, or set one in this component.";

    /// <summary>A box without the marker, static, halfway between the camera and the item.</summary>
    private const string Blocker = """
        { "name": "Blocker", "layer": 3, "position": [-0.6, 2.8, 2], "components": [ { "type": "BoxCollider", "fields": { "Size": [0.4, 0.4, 0.4] } } ] }
        """;

    /// <summary>
    /// The second value is the name of the object expected to be selected; an empty string means
    /// that nothing is.
    /// </summary>
    [Theory]
    [InlineData("plain", "Item")]
    [InlineData("finger over the UI", "")]
    [InlineData("unmarked object in front", "")]
    [InlineData("unmarked object in front on a layer outside the mask", "Item")]
    [InlineData("no camera", "")]
    [InlineData("camera on the selector", "Other")]
    public void A_finger_down_selects_the_marked_item_nearest_on_its_ray(string setup, string expected)
    {
        using var s = new DragScene(mainCamera: setup != "no camera", extraObjects: [Blocker, DragScene.ItemJson("Other", 1f, -1f)]);
        // Read through the camera list because the "no camera" case has no main camera to ask. The
        // same screen point is pressed in all cases, so only the setup decides the outcome.
        var press = s.Host.Cameras.All[0].WorldToScreenPoint(s.Item.Transform.Position);
        // Active in both "unmarked" cases. In the others the blocker would stand in the ray's way
        // and hide what they test.
        s.Find("Blocker").SetActive(setup.StartsWith("unmarked"));
        switch (setup)
        {
            case "finger over the UI":
                UiBuilder.Stretch(UiBuilder.Canvas(), "Panel").SceneObject.AddComponent<Image>();
                break;
            case "unmarked object in front on a layer outside the mask":
                // The blocker is on layer 3, so a mask of layer 0 alone lets the ray pass it and
                // reach the item.
                s.Selector.LayerMask = LayerMask.FromLayers(0);
                break;
            case "camera on the selector":
                // Same view as the main camera, moved so that Other sits where the main camera sees Item.
                var own = s.Find("Selector");
                own.Transform.SetPositionAndRotation(
                    s.Camera.Transform.Position + s.Find("Other").Transform.Position - s.Item.Transform.Position, s.Camera.Transform.Rotation);
                own.AddComponent<Camera>();
                break;
        }

        s.Host.Fingers.Press(0, new Vector2(press.X, press.Y));
        s.Step();

        var selected = s.Selector.CurrentSelected.Value;
        Assert.Equal(expected, selected?.Name ?? "");
        // Besides the current value, the number of events counts: none when nothing is selected,
        // otherwise a single one.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, s.Selected.Select(o => o.Name));
        Assert.Equal(setup == "no camera" ? 1 : 0, s.Log.Count(MissingCamera));
        if (setup == "no camera") Assert.Same(s.Selector, s.Log.Entries.Single(e => e.Message == MissingCamera).Context);
        // The selector logs this when it tries a screen position, so its absence shows that a
        // finger over the UI is turned away before any ray is cast.
        Assert.Equal(setup != "finger over the UI", s.Log.Messages().Contains("SelectScreenPosition"));
    }

    [Theory]
    [InlineData(false, 1)] // second finger on another item, lifted first
    [InlineData(false, 0)]
    [InlineData(true, 1)]  // second finger on the UI
    public void While_an_item_is_held_other_fingers_select_nothing_and_the_first_lift_of_any_releases(bool secondOnUi, int liftedFirst)
    {
        using var s = new DragScene(extraObjects: DragScene.ItemJson("Other", 1f, -1f));
        var other = s.Find("Other");
        // The box starts 20 pixels before the item's screen point on both axes and is 40 wide and
        // high, which puts the point in its middle.
        if (secondOnUi) UiBuilder.Box(UiBuilder.Canvas(), "Button", s.ScreenOf(other) - new Vector2(20, 20), new Vector2(40, 40));
        s.Host.Fingers.Press(0, s.ScreenOf(s.Item));
        s.Step();
        s.Host.Fingers.Press(1, s.ScreenOf(other));
        s.Step();
        Assert.Same(s.Item, s.Selector.CurrentSelected.Value);
        Assert.Equal(new[] { s.Item }, s.Selected);

        s.Host.Fingers.Release(liftedFirst);
        s.Step();
        Assert.Null(s.Selector.CurrentSelected.Value);
        Assert.Equal(new[] { s.Item }, s.Deselected);

        // With two fingers numbered 0 and 1, this is the one still down: 1 - 0 = 1 and 1 - 1 = 0.
        s.Host.Fingers.Release(1 - liftedFirst); // nothing is held: emits nothing
        s.Step();
        Assert.Single(s.Deselected);
        Assert.Single(s.Selected);
        Assert.Null(s.Selector.CurrentSelected.Value);
    }

    [Fact]
    public void Of_two_hits_at_the_same_distance_the_one_the_physics_reports_first_is_taken()
    {
        // Two static marked boxes in the same place: every ray meets both at the same distance.
        const string twin = """{ "name": "NAME", "position": [0, 1.3, 1], "components": [ { "type": "BoxCollider", "fields": { "Size": [0.3, 0.3, 0.3] } }, { "type": "Selectable" } ] }""";
        using var s = new DragScene(extraObjects: [twin.Replace("NAME", "A"), twin.Replace("NAME", "B")]);
        var screen = s.ScreenOf(new Vector3(0, 1.3f, 1));
        var hits = new RaycastHit[16];
        // Asks the physics for its own hit order with the ray that the press will use, because the
        // expected winner is read from that order instead of being fixed as A or B.
        var count = s.Host.Physics.RaycastAll(s.Camera.ScreenPointToRay(screen), float.PositiveInfinity, hits, LayerMask.Everything);
        var twins = hits.Take(count).Where(h => h.Collider.Name is "A" or "B").ToList();
        Assert.Equal(2, twins.Count);
        // The tie has to be exact; with the slightest difference the nearer box would win and the
        // test would say nothing about ties.
        Assert.Equal(twins[0].Distance, twins[1].Distance);

        s.Host.Fingers.Press(0, screen);
        s.Step();
        Assert.Equal(twins[0].Collider.Name, s.Selector.CurrentSelected.Value?.Name);
    }

    [Fact]
    public void A_direct_selection_while_holding_replaces_the_item_without_a_release()
    {
        using var s = new DragScene(extraObjects: DragScene.ItemJson("Other", 1f, -1f));
        var other = s.Find("Other");
        s.Host.Fingers.Press(0, s.ScreenOf(s.Item));
        s.Step();

        // Goes past the finger handling, which would ignore a second press while an item is held.
        s.Selector.SelectScreenPosition(null, s.ScreenOf(other));
        Assert.Same(other, s.Selector.CurrentSelected.Value);
        Assert.Equal(new[] { s.Item, other }, s.Selected);
        Assert.Empty(s.Deselected);
        // The dragger takes the new body and gives the replaced one its solid colliders back.
        Assert.Same(other.GetComponent<RigidBody>(), s.Dragger.DraggedBody);
        Assert.True(other.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(s.Item.GetComponent<BoxCollider>()!.IsTrigger);
    }
}
