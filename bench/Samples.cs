/*
 * Collects doubles in the order they are added and computes each statistic on request, giving 0
 * while it is empty.
 */
namespace Vantrel.Bench;

/// <summary>Measures of one kind (times, counts) with their median, percentiles, mean and maximum.</summary>
internal sealed class Samples(int capacity = 0)
{
    private readonly List<double> _values = new(capacity);

    public int Count => _values.Count;

    public void Add(double value) => _values.Add(value);

    public double Median => Percentile(0.5);

    public double Percentile(double p)
    {
        if (_values.Count == 0) return 0;
        var sorted = _values.ToArray();
        Array.Sort(sorted);
        // No interpolation: with four values, 0.5 takes index 2, the upper middle one. The Min
        // keeps p = 1 on the last value.
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public double Mean => _values.Count == 0 ? 0 : _values.Average();

    public double Max => _values.Count == 0 ? 0 : _values.Max();
}
