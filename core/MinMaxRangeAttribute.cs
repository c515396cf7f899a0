using Vantrel.Engine;

/// <summary>The limits of a <see cref="RangedFloat"/> field: both ends lie from <see cref="Min"/> to <see cref="Max"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : ValueRuleAttribute
{
    private readonly RangeAttribute _range;

    public MinMaxRangeAttribute(float min, float max)
    {
        _range = new RangeAttribute(min, max);
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    public override string? Check(double value) => _range.Check(value);
}
