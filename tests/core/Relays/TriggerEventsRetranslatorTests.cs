/*
 * Checks how a trigger relay turns the three engine contact callbacks into its Entered, Stayed and
 * Exited events. Both tests drive it through Notify, which calls the listener interface directly,
 * so no physics step takes part. One test measures allocations with nobody subscribed, the other
 * inspects the argument objects that subscribers receive.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Relays;

public class TriggerEventsRetranslatorTests
{
    private static void Notify(ITriggerListener relay, Collider other)
    {
        relay.OnTriggerEntered(other);
        relay.OnTriggerStayed(other);
        relay.OnTriggerExited(other);
    }

    [Fact]
    public void Without_listeners_a_contact_builds_nothing()
    {
        using var f = new HostFixture();
        var relay = new SceneObject("zone").AddComponent<TriggerEventsRetranslator>();
        var other = new SceneObject("item").AddComponent<BoxCollider>();
        // This round runs before the measurement so that one-time costs, such as compiling the
        // methods, are not counted as allocations.
        Notify(relay, other);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Notify(relay, other);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Each_notification_carries_a_fresh_argument_object_naming_the_relay_and_the_other_collider()
    {
        using var f = new HostFixture();
        var relay = new SceneObject("zone").AddComponent<TriggerEventsRetranslator>();
        var other = new SceneObject("item").AddComponent<BoxCollider>();
        var seen = new List<(string Event, object? Sender, TriggerEventsRetranslator.TriggerEventArgs Args)>();
        relay.Entered += (s, e) => seen.Add(("entered", s, e));
        relay.Stayed += (s, e) => seen.Add(("stayed", s, e));
        relay.Exited += (s, e) => seen.Add(("exited", s, e));

        Notify(relay, other);
        ((ITriggerListener)relay).OnTriggerStayed(other);

        Assert.Equal(new[] { "entered", "stayed", "exited", "stayed" }, seen.Select(x => x.Event));
        Assert.All(seen, x => Assert.Equal((relay, relay, other), ((TriggerEventsRetranslator)x.Sender!, x.Args.sender, x.Args.collider)));
        // All four carry the same sender and collider, so they count as distinct only when they
        // are separate objects compared by reference.
        Assert.Equal(seen.Count, seen.Select(x => x.Args).Distinct().Count());
    }
}
