using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One ray-cast hit: the point, the distance along the ray, the surface normal and the collider hit.</summary>
public readonly struct RaycastHit(Vector3 point, float distance, Vector3 normal, Collider collider)
{
    public Vector3 Point { get; } = point;
    public float Distance { get; } = distance;

    /// <summary>World-space surface normal; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; } = normal;

    public Collider Collider { get; } = collider;

    /// <summary>The body that carries the collider, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
