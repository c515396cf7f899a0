using System.Diagnostics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Holds the window to a frame rate: each frame ends on its slot of a fixed schedule (one every 1/rate s), sleeping
/// for the rest of the slot, so the window never draws faster than the rate and its processor time falls with it.
/// A frame that ends more than a slot late starts the schedule again from now rather than hurrying to catch up.
/// A rate of 0 paces nothing. With the display's vertical sync in effect the buffer swap already waits, and the
/// schedule, at the display's own rate, then waits little or nothing.
/// </summary>
public sealed class FramePacer
{
    /// <summary>What is left of a slot below this is waited out by yielding, not sleeping: a sleep may overshoot it.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;

    private readonly long _interval;
    private long _slotEnd;

    /// <param name="framesPerSecond">The rate to hold; 0 for none.</param>
    public FramePacer(double framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesPerSecond);
        FramesPerSecond = framesPerSecond;
        _interval = framesPerSecond > 0 ? (long)Math.Round(Stopwatch.Frequency / framesPerSecond) : 0;
    }

    /// <summary>The rate held; 0 when unpaced.</summary>
    public double FramesPerSecond { get; }

    /// <summary>
    /// The clock ticks the frame ending at <paramref name="now"/> must still wait (0 when it is on time or late),
    /// and moves the schedule on by a slot.
    /// </summary>
    public long TicksToWait(long now)
    {
        if (_interval == 0) return 0;
        if (_slotEnd == 0 || now - _slotEnd > _interval) _slotEnd = now; // the first frame, or more than a slot late
        var wait = Math.Max(0, _slotEnd - now);
        _slotEnd += _interval;
        return wait;
    }

    /// <summary>Waits until the current frame's slot ends.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        var wait = TicksToWait(now);
        if (wait == 0) return;
        var until = now + wait;
        var sleep = wait - SpinTicks;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds((double)sleep / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < until) Thread.Yield();
    }
}
