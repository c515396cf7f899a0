/*
 * Supplies the base collider with a box's values: ShapeParameters lets it detect a changed size,
 * and ScaledSize feeds both the debug shape and the Jitter shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantrel.Engine;

/// <summary>A box collider: full extents <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
[ContentType]
public sealed class BoxCollider : Collider
{
    [Designer, Range(0.001, 1000)] public Vector3 Size = Vector3.One;

    public override ColliderKind Kind => ColliderKind.Box;

    private protected override Vector4 ShapeParameters => new(Size, 0f);

    private protected override (Vector3 Size, float Radius, float Height) ScaledSize(Vector3 scale)
    {
        // Callers pass a non-negative scale, so only Size needs Abs.
        var size = Vector3.Abs(Size) * scale;
        // Size (2, 1, 4) gives radius 2, height 1.
        return (size, 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)), size.Y);
    }

    private protected override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        var (size, _, _) = ScaledSize(scale);
        // Positive lifts zero or non-finite extents to 1e-4.
        return new BoxShape(new JVector(Positive(size.X), Positive(size.Y), Positive(size.Z)));
    }
}
