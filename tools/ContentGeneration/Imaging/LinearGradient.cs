using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tools.ContentGeneration.Imaging;

/// <summary>A colour ramp from one point to another, held at each end beyond them.</summary>
public sealed record LinearGradient(Vector2 From, Vector2 To, Color FromColor, Color ToColor) : IPaint
{
    /// <summary>A top-to-bottom ramp between two rows.</summary>
    public static LinearGradient Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        new(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);

    public Color ColorAt(Vector2 p)
    {
        var axis = To - From;
        var t = Math.Clamp(Vector2.Dot(p - From, axis) / axis.LengthSquared(), 0f, 1f);
        return Color.Lerp(FromColor, ToColor, t);
    }
}
