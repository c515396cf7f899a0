using System.Numerics;

namespace Vantrel.Engine;

public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// The world shape of a collider, for debug drawing: <see cref="World"/> places the shape's centre (rotation and
/// translation, no scale); the sizes already include the transform's scale. A capsule runs along its local Y.
/// </summary>
public readonly record struct ColliderShape(
    ColliderKind Kind,
    Matrix4x4 World,
    Vector3 Size,
    float Radius,
    float Height,
    bool IsTrigger,
    bool IsStatic);
