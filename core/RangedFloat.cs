using Vantrel.Engine;

/// <summary>A pair of floats: the lower and upper end of a range, both included.</summary>
[ContentType]
public struct RangedFloat
{
    [Designer] public float minValue;
    [Designer] public float maxValue;

    public RangedFloat(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }
}
