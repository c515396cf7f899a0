namespace Vantrel.Engine;

/// <summary>Every number of the field lies from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
public sealed class RangeAttribute : ValueRuleAttribute
{
    public RangeAttribute(double min, double max)
    {
        if (!(min <= max)) throw new ArgumentException($"The range {min} to {max} is empty.");
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }

    public override string? Check(double value) =>
        value >= Min && value <= Max ? null : $"must be from {Format(Min)} to {Format(Max)}, got {Format(value)}";
}
