namespace Vantrel.Engine;

/// <summary>Triangle mesh data: positions and normals (xyz per vertex) and counter-clockwise triangles.</summary>
public sealed class MeshData(float[] positions, float[] normals, ushort[] indices)
{
    public float[] Positions { get; } = positions;
    public float[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}
