/*
 * Checks delayed calls made through the component extension and through the coroutine started
 * directly. Owner has no behaviour of its own; it only carries the routines, and the state of its
 * object decides whether the action still runs. Actions record frame numbers or counts, which the
 * tests read after stepping the host.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Extensions;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Routines;

public class CallWithDelayTests
{
    private sealed class Owner : Component;

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void The_call_and_its_routine_run_the_action_once_on_the_same_later_frame(float delay)
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var frames = new List<string>();
        owner.CallWithDelay(delay, () => frames.Add("call " + f.Host.Time.FrameCount));
        owner.StartRoutine(ComponentExtensions.CallWithDelayCoroutine(delay, () => frames.Add("routine " + f.Host.Time.FrameCount)));
        Assert.Empty(frames); // never within the call
        f.StepSeconds(1f);
        Assert.Equal(2, frames.Count);
        // Cutting off the labels leaves the two frame numbers. The call comes first in the list
        // because it was started first.
        Assert.Equal(frames[0]["call ".Length..], frames[1]["routine ".Length..]);
    }

    [Fact]
    public void A_call_whose_component_is_deactivated_or_destroyed_first_never_runs()
    {
        using var f = new HostFixture();
        var deactivated = new SceneObject("a").AddComponent<Owner>();
        var destroyed = new SceneObject("b").AddComponent<Owner>();
        var ran = 0;
        deactivated.CallWithDelay(0.2f, () => ran++);
        destroyed.CallWithDelay(0.2f, () => ran++);
        deactivated.SceneObject.SetActive(false);
        destroyed.SceneObject.Destroy();
        f.StepSeconds(0.5f);
        // Reactivation must not revive the dropped call; the following half second is long enough
        // for a resumed 0.2 delay to show.
        deactivated.SceneObject.SetActive(true);
        f.StepSeconds(0.5f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_missing_action_is_refused_at_once()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        Assert.Throws<ArgumentNullException>(() => owner.CallWithDelay(1f, null!));
        // An iterator method runs none of its body until it is first advanced, so this passes only
        // when the null check is made outside the iterator.
        Assert.Throws<ArgumentNullException>(() => ComponentExtensions.CallWithDelayCoroutine(1f, null!));
    }
}
