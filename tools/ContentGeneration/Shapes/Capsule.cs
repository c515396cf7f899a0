using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

/// <summary>A segment from A to B thickened by a radius: a stroke with round ends.</summary>
public sealed record Capsule(Vector2 A, Vector2 B, float Radius) : IShape
{
    public Capsule(float ax, float ay, float bx, float by, float radius) : this(new Vector2(ax, ay), new Vector2(bx, by), radius)
    {
    }

    public float Distance(Vector2 p)
    {
        var ab = B - A;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - A, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, A + ab * t) - Radius;
    }
}
