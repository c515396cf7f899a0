using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Content;

/// <summary>How differently two colours read: CIE L*a*b* of sRGB colours (D65 white) and their distance (CIE 1976).</summary>
internal static class ColourDifference
{
    public static float Between(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>The difference in lightness alone (L*, 0 black to 100 white), which every colour vision sees.</summary>
    public static float InLightness(Color a, Color b) => MathF.Abs(Lab(a).X - Lab(b).X);

    public static Vector3 Lab(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = F((0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f);
        var y = F(0.2126f * r + 0.7152f * g + 0.0722f * b);
        var z = F((0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f);
        return new Vector3(116f * y - 16f, 500f * (x - y), 200f * (y - z));
    }
}
