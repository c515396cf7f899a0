using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A sphere that holds a mesh, in world space.</summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius)
{
    /// <summary>The sphere around a built-in mesh drawn at a world matrix.</summary>
    public static BoundingSphere Of(PrimitiveMesh mesh, in Matrix4x4 world)
    {
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return new BoundingSphere(new Vector3(world.M41, world.M42, world.M43), LocalRadius(mesh) * scale);
    }

    /// <summary>Radius around the origin of a built-in mesh: half the diagonal of its box (the capsule is 2 tall).</summary>
    public static float LocalRadius(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Capsule ? 1.2247449f : 0.8660254f;

    /// <summary>A sphere around both.</summary>
    public BoundingSphere Union(BoundingSphere other)
    {
        if (Radius < 0f) return other;
        var offset = other.Centre - Centre;
        var distance = offset.Length();
        if (distance + other.Radius <= Radius) return this;
        if (distance + Radius <= other.Radius) return other;
        var radius = (distance + Radius + other.Radius) * 0.5f;
        return new BoundingSphere(Centre + offset * ((radius - Radius) / distance), radius);
    }

    /// <summary>A sphere that <see cref="Union"/> replaces by the first sphere given.</summary>
    public static readonly BoundingSphere Empty = new(Vector3.Zero, -1f);
}
