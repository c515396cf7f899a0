namespace Vantrel.Engine;

/// <summary>Every number of the field is 0 or above (a length of time, a distance, a radius, a weight); the field has
/// no upper limit of its own.</summary>
public sealed class NotNegativeAttribute : ValueRuleAttribute
{
    public override string? Check(double value) => value >= 0 ? null : $"must be 0 or above, got {Format(value)}";
}
