/*
 * Checks that the host's record of the last frame assigns allocated bytes to the phase that made
 * them. Allocator spends a known amount in a chosen phase, and the test compares the record with
 * the thread's own allocation counter. Warm-up frames come first, so that one-time allocations are
 * not counted.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Loop;

public class FrameAllocationsTests
{
    /// <summary>Allocates the bytes it is told to in the phase it is told to, once.</summary>
    private sealed class Allocator : Component
    {
        public FramePhase? Phase;
        public object? Kept;

        protected override void OnFixedStep() => AllocateIn(FramePhase.FixedSteps);
        protected override void OnFrameUpdate() => AllocateIn(FramePhase.Updates);
        protected override void OnLateFrameUpdate() => AllocateIn(FramePhase.LateUpdates);

        private void AllocateIn(FramePhase phase)
        {
            if (Phase != phase) return;
            // The array takes its 1000 bytes plus a small header, hence the range 1000 to 1100
            // below. Keeping it in a field makes it a real heap allocation.
            Kept = new byte[1000];
            Phase = null;
        }
    }

    [Theory]
    [InlineData(FramePhase.FixedSteps)]
    [InlineData(FramePhase.Updates)]
    [InlineData(FramePhase.LateUpdates)]
    public void A_frame_is_split_by_the_phase_that_allocated(FramePhase phase)
    {
        using var f = new HostFixture();
        var allocator = new SceneObject("a").AddComponent<Allocator>();
        f.Step(10);
        allocator.Phase = phase;
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var split = f.Host.LastFrameAllocations;
        Assert.False(split.IsOpen);
        Assert.InRange(split[phase], 1000, 1100);
        Assert.Equal(split[phase], split.Total);
        // The phases together must explain all that the thread allocated during the step, with
        // nothing left outside them.
        Assert.Equal(bytes, split.Total);
        Assert.StartsWith($"{phase} ", split.ToString());
    }

    [Fact]
    public void A_frame_that_allocates_nothing_says_so()
    {
        using var f = new HostFixture();
        new SceneObject("a").AddComponent<Allocator>();
        f.Step(10);
        Assert.Equal(0, f.Host.LastFrameAllocations.Total);
        Assert.Equal("nothing", f.Host.LastFrameAllocations.ToString());
    }
}
