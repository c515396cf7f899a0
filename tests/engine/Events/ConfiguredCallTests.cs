/*
 * Checks a ConfiguredEvent whose call carries a fixed object: the object must reach the named
 * method, and calls after the first must not allocate. EventCalling builds the target, its
 * Receiver and the event, and calls Prepare once the call is in the list and before any Invoke.
 * The theory takes its method names and its with-or-without-object flag from ObjectCalls, and
 * reads the outcome from the Receiver's list.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Events;

public class ConfiguredCallTests
{
    public sealed class Receiver : Component
    {
        /// <summary>
        /// Room is made ahead: five values are added, and a list that grew during the measured
        /// calls would count as an allocation.
        /// </summary>
        public readonly List<EngineObject?> Taken = new() { Capacity = 16 };

        public void Take(SceneObject? value) => Taken.Add(value);

        public void TakeAny(EngineObject? value) => Taken.Add(value);
    }

    private static (ConfiguredEvent Event, Receiver Receiver) EventCalling(string method, EngineObject? value)
    {
        var target = new SceneObject("target");
        var receiver = target.AddComponent<Receiver>();
        var configured = new ConfiguredEvent();
        configured.Calls.Add(new PersistentCall
        {
            Target = target,
            Component = nameof(Receiver),
            Method = method,
            Argument = CallArgument.Object,
            ObjectValue = value,
        });
        configured.Prepare();
        return (configured, receiver);
    }

    public static TheoryData<string, bool> ObjectCalls => new()
    {
        { nameof(Receiver.Take), true }, // the object's own type
        { nameof(Receiver.TakeAny), true }, // a base type of it
        { nameof(Receiver.TakeAny), false }, // no object: null is passed
    };

    [Theory]
    [MemberData(nameof(ObjectCalls))]
    public void A_call_with_a_fixed_object_passes_it_and_allocates_nothing_from_its_second_call_on(string method, bool withObject)
    {
        using var f = new HostFixture();
        var value = withObject ? new SceneObject("value") : null;
        var (configured, receiver) = EventCalling(method, value);
        // The first call stays outside the measurement and takes the one-time costs; it is the one
        // that makes the count below 1 + 4 = 5.
        configured.Invoke();
        // Reflection builds its invoker on a method's second call: the call must not go through it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) configured.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, receiver.Taken.Count);
        Assert.All(receiver.Taken, taken => Assert.Same(value, taken));
        Assert.Empty(f.LogSink.Entries);
    }
}
