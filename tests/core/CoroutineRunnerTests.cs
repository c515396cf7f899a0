/*
 * Pins down how delayed calls behave when made through a component's CallAfter or the shared
 * CoroutineRunner: they wait for a later frame, follow scaled time and depend on the object they
 * were started on. Two more tests cover the runner's life as a single instance created on demand.
 * A HostFixture must exist first in each test, and time moves only when it is stepped.
 */
using Core;
using Vantrel.Engine;
using Vantrel.Ostrel.Extensions;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core;

public class CoroutineRunnerTests
{
    private sealed class Owner : Component;

    [Fact]
    public void A_zero_delay_call_runs_on_the_next_frame_not_within_the_call()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var ran = 0;
        owner.CallAfter(0f, () => ran++);
        Assert.Equal(0, ran);
        f.Step();
        Assert.Equal(1, ran);
        // Further frames show that the call is not repeated.
        f.Step(5);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_call_on_a_deactivated_component_never_runs_but_the_runner_keeps_its_own()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var onOwner = false;
        var onRunner = false;
        owner.CallAfter(0.5f, () => onOwner = true);
        CoroutineRunner.CallWithDelay(0.5f, () => onRunner = true);
        // Both calls wait the same 0.5 s, so the deactivated owner is the only difference between
        // them.
        owner.SceneObject.SetActive(false);
        f.StepSeconds(1f);
        Assert.False(onOwner);
        Assert.True(onRunner);
    }

    [Fact]
    public void Delayed_calls_wait_scaled_time_and_halt_at_time_scale_zero()
    {
        using var f = new HostFixture();
        var ran = false;
        CoroutineRunner.CallWithDelay(1f, () => ran = true);
        f.Host.Time.TimeScale = 0f;
        f.StepSeconds(5f);
        Assert.False(ran);
        f.Host.Time.TimeScale = 1f;
        // The extra 0.05 s, about three frames, covers the frame on which counting starts and
        // rounding.
        f.StepSeconds(1.05f);
        Assert.True(ran);
    }

    [Fact]
    public void The_runner_survives_scene_unloads_and_is_recreated_after_destruction()
    {
        using var f = new HostFixture();
        var first = CoroutineRunner.Instance;
        Assert.Equal("CoroutineRunner", first.SceneObject.Name);
        Assert.Same(f.Host.Scenes.Persistent, first.SceneObject.Scene);
        Assert.Same(first, CoroutineRunner.Instance);

        first.SceneObject.Destroy();
        var second = CoroutineRunner.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("CoroutineRunner", second.SceneObject.Name);
    }

    [Fact]
    public void A_second_runner_reports_itself_and_removes_its_own_object()
    {
        using var f = new HostFixture();
        var registered = CoroutineRunner.Instance;
        var extra = new SceneObject("extra");
        extra.AddComponent<CoroutineRunner>();
        Assert.Equal(1, f.LogSink.Count("WTF CoroutineRunner is already present."));
        // No frame is stepped in between, so the extra object must be gone as soon as AddComponent
        // returns.
        Assert.False(extra.Exists());
        Assert.True(registered.Exists());
    }
}
