/*
 * Checks the countdown timer: how ticks lower the remaining time, when Ended fires and what Start
 * does from the ended state or from inside an Ended handler. The timer moves only by explicit Tick
 * calls, so no engine host is needed.
 */
using Xunit;
using Timer = Vantrel.Ostrel.Core.Utilities.Timer;

namespace Vantrel.Tests.Core.Routines;

public class TimerTests
{
    [Theory]
    [InlineData(0.5f, new[] { 0.2f }, 0.3f, 0, false)]
    [InlineData(0.5f, new[] { 0.2f, 0.3f }, 0f, 1, true)]
    [InlineData(0.5f, new[] { 0.2f, 0.3f, 5f, 0f }, 0f, 1, true)]
    [InlineData(0.5f, new[] { 2f }, 0f, 1, true)]
    [InlineData(0.5f, new[] { 0f }, 0.5f, 0, false)]
    [InlineData(0f, new float[0], 0f, 0, true)]
    [InlineData(0f, new[] { 1f }, 0f, 0, true)]
    [InlineData(-1f, new float[0], -1f, 0, false)]
    [InlineData(-1f, new[] { 0f }, 0f, 1, true)]
    public void Ticks_count_down_and_end_once(float duration, float[] ticks, float remaining, int endedCount, bool isEnded)
    {
        var timer = new Timer(duration);
        var fired = 0;
        timer.Ended += () => fired++;
        // With 0.5 and ticks of 0.2 and 0.3 the second tick reaches zero and fires; further ticks
        // of 5 and 0 change nothing. A duration of 0 is ended from the start and never fires,
        // while -1 counts as running until its first tick, even one of 0, brings it to 0 and
        // fires.
        foreach (var tick in ticks) timer.Tick(tick);
        Assert.Equal(remaining, timer.RemainingSeconds, 5);
        Assert.Equal(endedCount, fired);
        Assert.Equal(isEnded, timer.IsEnded);
    }

    [Fact]
    public void Start_of_a_zero_timer_leaves_it_ended()
    {
        var timer = new Timer(0f);
        timer.Start();
        Assert.True(timer.IsEnded);
    }

    [Fact]
    public void A_handler_that_starts_the_timer_leaves_it_running_with_its_full_duration()
    {
        var timer = new Timer(0.5f);
        var endedInside = false;
        timer.Ended += () =>
        {
            endedInside = timer.IsEnded;
            timer.Start();
        };
        // The tick overshoots by 0.2, and that excess is not taken off the restarted run, which
        // has its full 0.5 left.
        timer.Tick(0.7f);
        Assert.True(endedInside);
        Assert.False(timer.IsEnded);
        Assert.Equal(0.5f, timer.RemainingSeconds);
    }
}
