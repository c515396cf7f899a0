/*
 * Checks the relay that passes a named animation event on to the callbacks registered under that
 * name. A test registers either through a listener component, which adds its callback on being
 * enabled and removes it on being disabled, or directly through AddListener. It then fires
 * NewEvent and compares the shared list of calls with the expected order. The log sink of the
 * HostFixture shows which misuses are reported and which stay silent.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Relays;

public class AnimationEventsRetranslatorTests
{
    private static AnimationEventsRetranslator Relay() => new SceneObject("animator").AddComponent<AnimationEventsRetranslator>();

    /// <summary>A raiser listening to the relay under a name, recording its calls into the log.</summary>
    private static AnimationEventConfiguredEventRaiser Listener(AnimationEventsRetranslator relay, string name, List<string> calls, string label)
    {
        var configured = new ConfiguredEvent();
        configured.AddListener(() => calls.Add(label));
        var obj = new SceneObject(label);
        // Activation enables the listener, and that is when it registers with the relay, so the
        // object stays inactive until its fields are set.
        obj.SetActive(false);
        var listener = obj.AddComponent<AnimationEventConfiguredEventRaiser>()
            .With("_animationEventsRetranslator", relay)
            .With("_animationEventName", name)
            .With("_event", configured);
        obj.SetActive(true);
        return listener;
    }

    [Fact]
    public void Names_are_exact_and_case_sensitive_and_unknown_names_do_nothing()
    {
        using var f = new HostFixture();
        var relay = Relay();
        var calls = new List<string>();
        Listener(relay, "Step", calls, "step");

        relay.NewEvent("step");
        relay.NewEvent("STEP");
        relay.NewEvent("Step ");
        relay.NewEvent("Never");
        Assert.Empty(calls);
        relay.NewEvent("Step");
        Assert.Equal(new[] { "step" }, calls);
        Assert.Empty(f.LogSink.Entries);
    }

    [Fact]
    public void Removing_under_a_name_never_registered_logs_the_exact_error_with_the_relay()
    {
        using var f = new HostFixture();
        var relay = Relay();
        // A name that differs only in case is registered first, so the error must concern the
        // exact name asked for.
        relay.AddListener("Hit", () => { });
        relay.RemoveListener("hit", () => { });
        var entry = Assert.Single(f.LogSink.Entries);
        Assert.Equal("There is no hit registered before.", entry.Message);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Same(relay, entry.Context);
    }

    [Fact]
    public void Listeners_are_called_in_enabling_order_and_a_name_keeps_its_entry_after_the_last_one_leaves()
    {
        using var f = new HostFixture();
        var relay = Relay();
        var calls = new List<string>();
        var first = Listener(relay, "Swing", calls, "first");
        var second = Listener(relay, "Swing", calls, "second");
        relay.NewEvent("Swing");
        Assert.Equal(new[] { "first", "second" }, calls);

        first.Enabled = false;
        first.Enabled = true; // moves to the end
        calls.Clear();
        relay.NewEvent("Swing");
        Assert.Equal(new[] { "second", "first" }, calls);

        first.Enabled = false;
        second.Enabled = false;
        calls.Clear();
        relay.NewEvent("Swing");
        // The name is still known though its last listener has left, so removing an absent
        // callback is silent, unlike removal under an unknown name.
        relay.RemoveListener("Swing", () => { });
        Assert.Empty(calls);
        Assert.Empty(f.LogSink.Entries);
    }

    [Fact]
    public void Removal_takes_the_last_equal_callback_and_a_failing_listener_is_logged()
    {
        using var f = new HostFixture();
        var relay = Relay();
        var calls = new List<string>();
        var a = new Recorder(calls, "a");
        var b = new Recorder(calls, "b");
        relay.AddListener("Beat", a.Call);
        relay.AddListener("Beat", b.Call);
        relay.AddListener("Beat", a.Call);
        relay.RemoveListener("Beat", new Recorder(calls, "a").Call); // another object: not equal
        // The callbacks stand as a, b, a. Dropping the last match leaves a, b, whereas dropping
        // the first would leave b, a.
        relay.RemoveListener("Beat", a.Call);
        relay.NewEvent("Beat");
        Assert.Equal(new[] { "a", "b" }, calls);

        relay.AddListener("Beat", () => throw new InvalidOperationException("broken clip"));
        // The exception must end up in the log and not reach the caller of NewEvent.
        relay.NewEvent("Beat");
        Assert.Equal(1, f.LogSink.Count("InvalidOperationException: broken clip"));
    }

    /// <summary>
    /// Delegates are equal when their target and method match, so each mention of a.Call on one
    /// object can be used for removal; two separately written lambdas would not match.
    /// </summary>
    private sealed class Recorder(List<string> calls, string label)
    {
        public void Call() => calls.Add(label);
    }
}
