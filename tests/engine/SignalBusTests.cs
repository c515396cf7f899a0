/*
 * Checks the signal bus from declaration to delivery: firing an undeclared type throws, a signal
 * fired inside a callback is delivered before the outer delivery continues, and removed
 * subscribers hear nothing. The private marker classes serve only as signal types, and a type has
 * to be declared on the bus before it is fired.
 */
using R3;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine;

public class SignalBusTests
{
    private sealed class Outer;
    private sealed class Inner;

    [Fact]
    public void Firing_an_undeclared_signal_names_the_type()
    {
        using var f = new HostFixture();
        var bus = new SignalBus(f.Host.Log);
        var e = Assert.Throws<InvalidOperationException>(() => bus.Fire(new Outer()));
        Assert.Contains("Vantrel.Tests.Engine.SignalBusTests.Outer", e.Message);
        Assert.Contains("not declared", e.Message);
    }

    [Fact]
    public void Nested_deliveries_finish_before_the_outer_one_goes_on()
    {
        using var f = new HostFixture();
        var bus = new SignalBus(f.Host.Log);
        bus.DeclareSignal<Outer>();
        bus.DeclareSignal<Inner>();
        var order = new List<string>();
        bus.Subscribe<Outer>(_ =>
        {
            order.Add("outer 1");
            // Fires while the outer delivery still has a subscriber to go, so a bus that queued
            // signals would put "inner" last.
            bus.Fire(new Inner());
        });
        bus.Subscribe<Outer>(_ => order.Add("outer 2"));
        bus.Subscribe<Inner>(_ => order.Add("inner"));
        bus.Fire(new Outer());
        Assert.Equal(new[] { "outer 1", "inner", "outer 2" }, order);
    }

    [Fact]
    public void Unsubscribed_callbacks_and_disposed_streams_receive_nothing()
    {
        using var f = new HostFixture();
        var bus = new SignalBus(f.Host.Log);
        bus.DeclareSignal<Outer>();
        var count = 0;
        Action<Outer> callback = _ => count++;
        bus.Subscribe(callback);
        var subscription = bus.GetStream<Outer>().Subscribe(_ => count++);
        // The plain callback and the stream subscription count alike, one each.
        Assert.Equal(2, bus.SubscriptionCount);
        bus.Unsubscribe(callback);
        subscription.Dispose();
        bus.Fire(new Outer());
        Assert.Equal(0, count);
        Assert.Equal(0, bus.SubscriptionCount);
    }
}
