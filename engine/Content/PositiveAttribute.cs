namespace Vantrel.Engine;

/// <summary>Every number of the field is above 0 (a size, a mass, a rate); the field has no upper limit of its own.</summary>
public sealed class PositiveAttribute : ValueRuleAttribute
{
    public override string? Check(double value) => value > 0 ? null : $"must be above 0, got {Format(value)}";
}
