using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>The geometry of a trail drawn as a ribbon that turns its face to the eye.</summary>
public static class TrailRibbon
{
    /// <summary>
    /// Half of the ribbon's width at point <paramref name="index"/>, across the trail and facing the eye: the
    /// ribbon's edges are the point plus and minus this vector. Zero where the trail has no direction.
    /// </summary>
    public static Vector3 HalfWidthAt(ReadOnlySpan<TrailPoint> points, int index, float width, Vector3 eye)
    {
        var previous = points[Math.Max(0, index - 1)].Position;
        var next = points[Math.Min(points.Length - 1, index + 1)].Position;
        var point = points[index].Position;
        var across = Vector3.Cross(next - previous, eye - point);
        var length = across.Length();
        return length < 1e-8f ? Vector3.Zero : across * (0.5f * width / length);
    }
}
