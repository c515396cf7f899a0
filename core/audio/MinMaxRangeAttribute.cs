/// <summary>The limits the editor offers for a <see cref="RangedFloat"/> field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public MinMaxRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
