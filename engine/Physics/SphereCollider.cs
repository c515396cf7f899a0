/*
 * Reduces the radius and the object's scale to one scaled radius, from which both the reported
 * size and the physics shape are built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantrel.Engine;

/// <summary>A sphere collider; the radius grows with the largest axis of the scale.</summary>
[ContentType]
public sealed class SphereCollider : Collider
{
    [Designer, Range(0.001, 1000)] public float Radius = 0.5f;

    public override ColliderKind Kind => ColliderKind.Sphere;

    private protected override Vector4 ShapeParameters => new(Radius, 0f, 0f, 0f);

    private protected override (Vector3 Size, float Radius, float Height) ScaledSize(Vector3 scale)
    {
        // A sphere cannot stretch, so the largest axis decides: radius 0.5 at scale (1, 3, 2)
        // gives 1.5, a size of 3.
        var radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return (new Vector3(2f * radius), radius, 2f * radius);
    }

    private protected override RigidBodyShape CreateBaseShape(Vector3 scale) =>
        new SphereShape(Positive(ScaledSize(scale).Radius));
}
