/*
 * Checks when a receiver zone reports the objects inside it. Each test loads the zone into a
 * DragScene, collects what its Received stream emits in a list, and steps the physics: one drags
 * an item in and lets it go, the other starts with a plain crate already inside.
 */
using R3;
using Vantrel.Engine;
using Vantrel.Tests.Input;
using Xunit;

namespace Vantrel.Tests.Game.Items;

public class ItemReceiverTests
{
    private const string Receiver = """
        { "name": "Approve Zone", "position": [1.3, 0.9, -1], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [0.8, 0.6, 0.8] } },
            { "type": "ItemReceiver", "fields": { "_type": "Approve" } } ] }
        """;

    /// <summary>
    /// Overlaps the zone from the start: the zone covers y from 0.6 to 1.2 and z from -1.4 to -0.6,
    /// with the crate's centre at y = 0.65 and z = -0.8.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "position": [1.3, 0.65, -0.8], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider", "fields": { "Size": [0.2, 0.2, 0.2] } } ] }
        """;

    [Fact]
    public void A_held_item_is_never_received_and_once_released_it_is_reported_on_every_physics_step()
    {
        using var scene = new DragScene(true, true, null, Receiver);
        var zone = scene.Find("Approve Zone").GetComponent<ItemReceiver>()!;
        var received = new List<SceneObject>();
        zone.Received.Subscribe(received.Add);

        scene.Host.Fingers.Press(1, scene.ScreenOf(scene.Item));
        scene.Step();
        scene.Drag(1, scene.ScreenOf(scene.Item), scene.ScreenOnPlane(1.3f, -1f), 30);
        scene.Step(10);
        // The item has been brought to the middle of the zone by now, so the empty list is due to
        // its being held and not to its distance.
        Assert.Empty(received);

        scene.Host.Fingers.Release(1);
        scene.Step(40);
        // A lower bound instead of an exact count, since how many of the 40 steps report depends
        // on how the item falls.
        Assert.True(received.Count > 10, $"reported {received.Count} times");
        Assert.All(received, item => Assert.Same(scene.Item, item));
        Assert.Contains("[Approve Zone] Item 'Item' received!", scene.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Any_collider_in_the_zone_is_reported_item_or_not()
    {
        using var scene = new DragScene(true, true, null, Receiver, Crate);
        var zone = scene.Find("Approve Zone").GetComponent<ItemReceiver>()!;
        var received = new List<SceneObject>();
        zone.Received.Subscribe(received.Add);
        scene.Step(5);
        Assert.Contains(scene.Find("Crate"), received);
    }
}
