using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

/// <summary>A rectangle with rounded corners, optionally turned about its centre (degrees, clockwise on screen).</summary>
public sealed record Box(Vector2 Center, Vector2 HalfSize, float CornerRadius = 0f, float AngleDegrees = 0f) : IShape
{
    /// <summary>A box from its left, top, right and bottom edges.</summary>
    public static Box FromEdges(float left, float top, float right, float bottom, float cornerRadius = 0f) =>
        new(new Vector2(left + right, top + bottom) / 2f, new Vector2(right - left, bottom - top) / 2f, cornerRadius);

    public float Distance(Vector2 p)
    {
        var local = p - Center;
        if (AngleDegrees != 0f)
        {
            var (sin, cos) = MathF.SinCos(-AngleDegrees * MathF.PI / 180f);
            local = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        var radius = MathF.Min(CornerRadius, MathF.Min(HalfSize.X, HalfSize.Y));
        var q = Vector2.Abs(local) - HalfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
