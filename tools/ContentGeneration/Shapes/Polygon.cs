using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

/// <summary>A closed polygon (any winding; self-crossings follow the even-odd rule).</summary>
public sealed class Polygon : IShape
{
    private readonly Vector2[] _points;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        _points = points;
    }

    /// <summary>A polygon from flat x, y pairs.</summary>
    public static Polygon FromPairs(params float[] xy)
    {
        if (xy.Length % 2 != 0) throw new ArgumentException("Coordinates come in x, y pairs.", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new Polygon(points);
    }

    /// <summary>A regular star of the given number of points, the first pointing up.</summary>
    public static Polygon Star(Vector2 center, float outerRadius, float innerRadius, int points)
    {
        var vertices = new Vector2[points * 2];
        for (var i = 0; i < vertices.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var radius = i % 2 == 0 ? outerRadius : innerRadius;
            vertices[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return new Polygon(vertices);
    }

    public float Distance(Vector2 p)
    {
        var nearest = Vector2.DistanceSquared(p, _points[0]);
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i, i++)
        {
            var a = _points[i];
            var b = _points[j];
            var edge = b - a;
            var w = p - a;
            var lengthSquared = edge.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(w, edge) / lengthSquared, 0f, 1f) : 0f;
            nearest = MathF.Min(nearest, (w - edge * t).LengthSquared());
            // Even-odd rule: count the edges crossed by a ray from p towards +x.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * edge.X / edge.Y) inside = !inside;
        }
        var distance = MathF.Sqrt(nearest);
        return inside ? -distance : distance;
    }
}
