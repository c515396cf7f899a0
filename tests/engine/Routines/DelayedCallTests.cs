using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Routines;

public class DelayedCallTests
{
    private sealed class Owner : Component;

    [Fact]
    public void Delayed_calls_with_a_state_reuse_their_routines_and_allocate_nothing()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Holds the 105 entries added below without growing, since growth would count as an
        // allocation.
        var ran = new List<int> { Capacity = 128 };
        void Round()
        {
            for (var i = 0; i < 5; i++) owner.CallAfter(i * 0.05f, static r => r.Add(1), ran);
            // The longest delay is 4 * 0.05 = 0.2 s, so 0.3 s finishes the batch before the next
            // round needs its routines.
            f.StepSeconds(0.3f);
        }
        Round(); // compiles every path
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 21 rounds, warm-up included, of 5 calls.
        Assert.Equal(105, ran.Count);
        Assert.Equal(0, f.Host.RunningRoutineCount);
    }

    /// <summary>A state of its own type, used by no other test: its first delayed call is the type's first use.</summary>
    private sealed class FirstUseState
    {
        public int Calls;
    }

    [Fact]
    public void The_first_delayed_call_with_a_state_of_a_new_type_allocates_nothing()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        owner.CallAfter(0f, static () => { }); // the host's pooled routine is made
        f.Step(2);
        var state = new FirstUseState();
        Action<FirstUseState> count = static s => s.Calls++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.CallAfter(0.05f, count, state);
        f.StepSeconds(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, state.Calls);
    }

    [Fact]
    public void A_failing_delayed_call_is_logged_with_its_owner_and_the_next_one_runs()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var ran = false;
        owner.CallAfter(0f, () => throw new InvalidOperationException("boom"));
        owner.CallAfter(0f, () => ran = true);
        f.Step();
        Assert.True(ran);
        var error = Assert.Single(f.LogSink.Entries);
        Assert.Contains("boom", error.Message);
    }
}
