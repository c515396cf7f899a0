using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantrel.Engine;

/// <summary>
/// A capsule collider along the local Y axis. <see cref="Height"/> is the full height, caps included; it is never
/// less than the diameter. The radius grows with the larger of the X and Z scale, the height with the Y scale.
/// </summary>
[ContentType]
public sealed class CapsuleCollider : Collider
{
    [Designer, Range(0.001, 1000)] public float Radius = 0.5f;
    [Designer, Range(0.001, 1000)] public float Height = 2f;

    public override ColliderKind Kind => ColliderKind.Capsule;

    private protected override Vector4 ShapeParameters => new(Radius, Height, 0f, 0f);

    private protected override (Vector3 Size, float Radius, float Height) ScaledSize(Vector3 scale)
    {
        var radius = MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z);
        var height = MathF.Max(MathF.Abs(Height) * scale.Y, 2f * radius);
        return (new Vector3(2f * radius, height, 2f * radius), radius, height);
    }

    private protected override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        var (_, radius, height) = ScaledSize(scale);
        radius = Positive(radius);
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
