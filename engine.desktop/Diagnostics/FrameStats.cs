namespace Vantrel.Engine.Desktop;

/// <summary>Smoothed frame measurements for the debug overlay: frames per second and the frame's split in milliseconds.</summary>
public sealed class FrameStats
{
    /// <summary>Weight of the newest frame in the running averages.</summary>
    public const double Smoothing = 0.1;

    public double FramesPerSecond { get; private set; }
    public double FixedStepMilliseconds { get; private set; }
    public double UpdateMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }
    public int FixedSteps { get; private set; }

    /// <summary>Managed bytes the last frame allocated on the window's thread (0 in steady state).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Adds one frame: its wall-clock length, the host's timings (when it ran), the draw time and its allocations.</summary>
    public void Add(double frameSeconds, FrameTimings? timings, double drawMilliseconds, long allocatedBytes)
    {
        AllocatedBytes = allocatedBytes;
        var first = FramesPerSecond == 0;
        if (frameSeconds > 0) FramesPerSecond = Blend(FramesPerSecond, 1.0 / frameSeconds, first);
        var t = timings ?? default;
        FixedSteps = t.FixedSteps;
        FixedStepMilliseconds = Blend(FixedStepMilliseconds, t.FixedStepMilliseconds, first);
        UpdateMilliseconds = Blend(UpdateMilliseconds, t.UpdateMilliseconds, first);
        DrawMilliseconds = Blend(DrawMilliseconds, drawMilliseconds, first);
    }

    private static double Blend(double average, double value, bool first) =>
        first ? value : average + (value - average) * Smoothing;
}
