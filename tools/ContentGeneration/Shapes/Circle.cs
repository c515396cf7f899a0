/*
 * A circle whose signed distance is the distance to its centre minus the radius.
 */
using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

public sealed record Circle(Vector2 Center, float Radius) : IShape
{
    public Circle(float x, float y, float radius) : this(new Vector2(x, y), radius)
    {
    }

    public float Distance(Vector2 p) => Vector2.Distance(p, Center) - Radius;
}
