using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

/// <summary>Combinations of shapes through their distances.</summary>
public static class ShapeOperations
{
    /// <summary>All given shapes together.</summary>
    public static IShape Union(params IShape[] shapes) => new Combined(p =>
    {
        var d = float.PositiveInfinity;
        foreach (var shape in shapes) d = MathF.Min(d, shape.Distance(p));
        return d;
    });

    /// <summary>The shape without the parts covered by the other.</summary>
    public static IShape Minus(this IShape shape, IShape cut) =>
        new Combined(p => MathF.Max(shape.Distance(p), -cut.Distance(p)));

    /// <summary>Where both shapes overlap.</summary>
    public static IShape Intersect(this IShape shape, IShape other) =>
        new Combined(p => MathF.Max(shape.Distance(p), other.Distance(p)));

    /// <summary>The shape grown by the given number of pixels (shrunk when negative); corners round off.</summary>
    public static IShape Expand(this IShape shape, float pixels) => new Combined(p => shape.Distance(p) - pixels);

    /// <summary>A band of the given width centred on the shape's outline.</summary>
    public static IShape Outline(this IShape shape, float width) =>
        new Combined(p => MathF.Abs(shape.Distance(p)) - width / 2f);

    /// <summary>The shape scaled about the origin by the given factor (a design drawn on one grid, painted at any size).</summary>
    public static IShape Scale(this IShape shape, float factor) => new Combined(p => shape.Distance(p / factor) * factor);

    private sealed class Combined(Func<Vector2, float> distance) : IShape
    {
        public float Distance(Vector2 p) => distance(p);
    }
}
