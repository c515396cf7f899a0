using System.Diagnostics;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.Desktop.Window;

public class FramePacerTests
{
    private static readonly long Slot = (long)Math.Round(Stopwatch.Frequency / 60.0);

    [Fact]
    public void Frames_end_on_a_fixed_schedule_and_a_late_frame_starts_it_again()
    {
        var pacer = new FramePacer(60);
        const long start = 1_000_000;
        Assert.Equal(0, pacer.TicksToWait(start)); // the first frame opens the schedule
        Assert.Equal(Slot - Slot / 4, pacer.TicksToWait(start + Slot / 4)); // a quick frame waits out its slot
        Assert.Equal(0, pacer.TicksToWait(start + 2 * Slot + Slot / 2)); // half a slot late: no wait...
        Assert.Equal(Slot / 4, pacer.TicksToWait(start + 3 * Slot - Slot / 4)); // ...and the schedule holds
        var late = start + 10 * Slot;
        Assert.Equal(0, pacer.TicksToWait(late)); // more than a slot late: no catching up...
        Assert.Equal(Slot - 1, pacer.TicksToWait(late + 1)); // ...the schedule starts again from there
    }

    [Fact]
    public void A_rate_of_zero_never_waits_and_a_paced_wait_holds_the_rate()
    {
        var unpaced = new FramePacer(0);
        for (var t = 0L; t < 5; t++) Assert.Equal(0, unpaced.TicksToWait(t));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(-1));

        var pacer = new FramePacer(200);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i <= 20; i++) pacer.Wait(); // 20 slots of 5 ms after the first frame
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(95), $"20 paced frames at 200 per second took {clock.Elapsed.TotalMilliseconds:F1} ms");
    }
}
