using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One mesh of a batch as it was when the batch was formed.</summary>
public readonly record struct BatchedMesh(PrimitiveMesh Mesh, Matrix4x4 World, Color Color);

/// <summary>
/// Opaque meshes that have stood still, to be drawn as one merged mesh. A renderer may draw it once
/// <see cref="Revision"/> tells it the members changed; a batch without members is not drawn.
/// </summary>
public sealed class StaticMeshBatch
{
    private readonly List<BatchedMesh> _meshes = new();

    internal StaticMeshBatch(int slot) => Slot = slot;

    /// <summary>Index of the batch among the batcher's batches (stable for its whole life).</summary>
    public int Slot { get; }

    /// <summary>Changes every time the batch is formed anew or emptied.</summary>
    public int Revision { get; private set; }

    public IReadOnlyList<BatchedMesh> Meshes => _meshes;
    public bool IsLive => _meshes.Count > 0;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public BoundingSphere Bounds { get; private set; } = BoundingSphere.Empty;

    internal void Add(BatchedMesh mesh, int vertices, int indices)
    {
        if (_meshes.Count == 0) Revision++;
        _meshes.Add(mesh);
        VertexCount += vertices;
        IndexCount += indices;
        Bounds = Bounds.Union(BoundingSphere.Of(mesh.Mesh, mesh.World));
    }

    internal void Clear()
    {
        if (_meshes.Count == 0) return;
        _meshes.Clear();
        VertexCount = IndexCount = 0;
        Bounds = BoundingSphere.Empty;
        Revision++;
    }
}
