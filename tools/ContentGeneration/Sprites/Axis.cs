using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>
/// A drawing frame along a slanted line: a point is given as a distance along the line and an offset across
/// it, so a long object can be drawn once and laid diagonally.
/// </summary>
public readonly struct Axis
{
    private readonly Vector2 _origin;
    private readonly Vector2 _along;
    private readonly Vector2 _across;

    /// <param name="angleDegrees">Direction of the line, clockwise on screen from +x (y points down).</param>
    public Axis(Vector2 origin, float angleDegrees)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        _origin = origin;
        _along = new Vector2(cos, sin);
        _across = new Vector2(-sin, cos);
        AngleDegrees = angleDegrees;
    }

    public float AngleDegrees { get; }

    public Vector2 At(float along, float across) => _origin + _along * along + _across * across;

    /// <summary>Points from flat (along, across) pairs.</summary>
    public Vector2[] Points(params float[] pairs)
    {
        var points = new Vector2[pairs.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = At(pairs[2 * i], pairs[2 * i + 1]);
        return points;
    }
}
