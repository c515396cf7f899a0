using System.Numerics;

namespace Vantrel.Engine;

/// <summary>Copies meshes into one merged mesh, each transformed to world space, so that they draw in one call.</summary>
public static class MeshMerge
{
    /// <summary>
    /// Writes <paramref name="source"/> at <paramref name="world"/> into the destination from vertex
    /// <paramref name="firstVertex"/> and index <paramref name="firstIndex"/>: positions transformed, normals by the
    /// inverse transpose (so they stay at right angles to faces under uneven scale), indices offset.
    /// The triangles keep their order, so they face the same way as when the mesh is drawn at its own matrix.
    /// </summary>
    public static void Append(MeshData source, in Matrix4x4 world, int firstVertex, int firstIndex,
        Span<float> positions, Span<float> normals, Span<ushort> indices)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        normalMatrix.M41 = normalMatrix.M42 = normalMatrix.M43 = 0f;
        var p = source.Positions;
        var n = source.Normals;
        for (var v = 0; v < source.VertexCount; v++)
        {
            var i = v * 3;
            var o = (firstVertex + v) * 3;
            var position = Vector3.Transform(new Vector3(p[i], p[i + 1], p[i + 2]), world);
            var normal = MathUtil.NormalizeSafe(Vector3.TransformNormal(new Vector3(n[i], n[i + 1], n[i + 2]), normalMatrix));
            positions[o] = position.X;
            positions[o + 1] = position.Y;
            positions[o + 2] = position.Z;
            normals[o] = normal.X;
            normals[o + 1] = normal.Y;
            normals[o + 2] = normal.Z;
        }
        var indexes = source.Indices;
        for (var k = 0; k < indexes.Length; k++) indices[firstIndex + k] = (ushort)(indexes[k] + firstVertex);
    }
}
