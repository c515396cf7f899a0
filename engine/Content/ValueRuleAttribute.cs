namespace Vantrel.Engine;

/// <summary>
/// A rule on the numbers of a designer field, declared on the field and checked by the loader on every value a
/// content file gives it. A vector's components, a list's elements and the number fields of nested data each
/// count as one number.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class ValueRuleAttribute : Attribute
{
    /// <summary>What is wrong with one number ("must be above 0, got -1"), or null when it keeps the rule.</summary>
    public abstract string? Check(double value);

    /// <summary>A number as content files write it.</summary>
    protected static string Format(double value) =>
        value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture).Replace("E+", "e").Replace("E-", "e-");
}
