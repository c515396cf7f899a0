/*
 * Checks that the distance meter measures between two transforms in world space each frame, keeps
 * the result and sends it to its configured event. One listener records and the other throws, so
 * the same run shows that a failing listener is logged and the next frame is still measured.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class DistanceCalculatorTests
{
    [Fact]
    public void Every_frame_publishes_the_world_distance_and_a_failing_listener_does_not_stop_it()
    {
        using var f = new HostFixture();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var from = new SceneObject("from").Transform;
        from.SetParent(parent);
        from.LocalPosition = new Vector3(0, 3, 0); // world (10, 3, 0)
        var to = new SceneObject("to").Transform;
        to.Position = new Vector3(10, 3, 4);
        var published = new List<float>();
        var configured = new DistanceCalculator.FloatConfiguredEvent();
        configured.AddListener(published.Add);
        configured.AddListener(d => throw new InvalidOperationException("listener fails at " + d));
        var meter = new SceneObject("meter").AddComponent<DistanceCalculator>()
            .With("_from", from).With("_to", to).With("_configuredEvent", configured);

        f.Step();
        to.Position = new Vector3(10, 3, 0);
        f.Step();
        // The first distance is 4 only in world space; measured from the local position (0, 3, 0)
        // it would be about 10.8.
        Assert.Equal(new[] { 4f, 0f }, published);
        Assert.Equal(0f, meter.Distance);
        // The throwing listener runs once in each of the two frames, hence two error entries.
        Assert.Equal(2, f.LogSink.Entries.Count(e => e.Level >= LogLevel.Error && e.Message.Contains("listener fails at", StringComparison.Ordinal)));
    }
}
