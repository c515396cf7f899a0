using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A box that navigation agents walk around: its footprint on the floor (XZ) is <see cref="Size"/> around
/// <see cref="Center"/> in the object's local space, turned with the object about the vertical axis and scaled
/// with it. Counts while enabled on an active object; read anew at every path search, so it may move.
/// </summary>
[ContentType]
public sealed class NavObstacle : Component
{
    [Designer, Range(-10000, 10000)] public Vector3 Center;
    [Designer, Range(0, 1000)] public Vector3 Size = Vector3.One;

    /// <summary>The footprint in world XZ, grown on every side by <paramref name="margin"/>.</summary>
    public NavFootprint GetFootprint(float margin)
    {
        var center = Transform.TransformPoint(Center);
        var right = Transform.TransformDirection(Vector3.UnitX);
        var axis = new Vector2(right.X, right.Z);
        axis = axis.LengthSquared() > 1e-12f ? Vector2.Normalize(axis) : Vector2.UnitX;
        var scale = Vector3.Abs(Transform.LossyScale);
        var half = new Vector2(MathF.Abs(Size.X) * scale.X, MathF.Abs(Size.Z) * scale.Z) * 0.5f;
        return new NavFootprint(new Vector2(center.X, center.Z), axis, half + new Vector2(margin));
    }

    protected override void OnEnabled() => Host.Navigation.AddObstacle(this);

    protected override void OnDisabled() => Host.Navigation.RemoveObstacle(this);
}
