/*
 * Gathers one time and one byte count per frame through Add, keeping every time for the median and
 * percentiles but only running figures for the bytes.
 */
namespace Vantrel.Bench.Level;

/// <summary>Frame times and allocations of one phase.</summary>
internal sealed class FrameStats
{
    private readonly Samples _microseconds = new();

    public int Frames => _microseconds.Count;
    public long Bytes { get; private set; }
    public long MaxBytes { get; private set; }
    public int AllocatingFrames { get; private set; }

    public void Add(double microseconds, long bytes)
    {
        _microseconds.Add(microseconds);
        Bytes += bytes;
        MaxBytes = Math.Max(MaxBytes, bytes);
        if (bytes > 0) AllocatingFrames++;
    }

    public double Median => _microseconds.Median;

    public double Percentile(double p) => _microseconds.Percentile(p);

    /// <summary>
    /// Frames without allocations count too: 0, 0 and 300 bytes give 100. No frames give 0 rather
    /// than NaN.
    /// </summary>
    public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;
}
