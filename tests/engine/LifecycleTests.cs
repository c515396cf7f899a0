/*
 * Records a component's lifecycle callbacks in one list and compares the whole sequence, so a
 * missing, extra or misplaced call fails.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreated() => Calls.Add("created");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnStarted() => Calls.Add("started");
        protected override void OnFrameUpdate() => Calls.Add("update");
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_deactivation_disables()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("probe");
        var probe = obj.AddComponent<Probe>();
        f.Step();
        obj.SetActive(false);
        // No frame follows, so this adds "enabled" without a second "started" or an "update".
        // Destroying the object while it is still active then gives "disabled" before "destroyed".
        obj.SetActive(true);
        obj.Destroy();
        Assert.False(obj.Exists());
        Assert.Equal(new[] { "created", "enabled", "started", "update", "disabled", "enabled", "disabled", "destroyed" }, probe.Calls);
    }
}
