using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Where a point of a mesh lies on its surface's pattern: in metres along the two of the mesh's own axes that span the
/// face (the face's normal picks the third), so a pattern keeps its size on boxes of any size and travels with the mesh.
/// The lit shader works the same out for meshes drawn on their own; merged batches carry it per vertex.
/// </summary>
public static class SurfaceCoordinates
{
    /// <summary>The coordinates of a point of a built-in mesh (its own unit space) with its normal there, at a world matrix's scale.</summary>
    public static Vector2 At(Vector3 meshPosition, Vector3 meshNormal, Vector3 axisScale)
    {
        var p = meshPosition * axisScale;
        var n = Vector3.Abs(meshNormal);
        if (n.Y >= n.X && n.Y >= n.Z) return new Vector2(p.X, p.Z);
        if (n.X >= n.Z) return new Vector2(p.Z, p.Y);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>How long a unit of each of the mesh's axes is in the world, for a world matrix (System.Numerics convention).</summary>
    public static Vector3 AxisScale(in Matrix4x4 world) => new(
        new Vector3(world.M11, world.M12, world.M13).Length(),
        new Vector3(world.M21, world.M22, world.M23).Length(),
        new Vector3(world.M31, world.M32, world.M33).Length());

    /// <summary>
    /// Writes the surface coordinates of <paramref name="source"/> at <paramref name="world"/> (two per vertex) and its
    /// kind (two per vertex: the kind, then zero) from vertex <paramref name="firstVertex"/>, as a merged batch carries them.
    /// </summary>
    public static void Append(MeshData source, in Matrix4x4 world, SurfaceKind kind, int firstVertex, Span<float> coordinates, Span<float> kinds)
    {
        var scale = AxisScale(world);
        var p = source.Positions;
        var n = source.Normals;
        for (var v = 0; v < source.VertexCount; v++)
        {
            var i = v * 3;
            var uv = At(new Vector3(p[i], p[i + 1], p[i + 2]), new Vector3(n[i], n[i + 1], n[i + 2]), scale);
            var o = (firstVertex + v) * 2;
            coordinates[o] = uv.X;
            coordinates[o + 1] = uv.Y;
            kinds[o] = (float)kind;
            kinds[o + 1] = 0f;
        }
    }
}
