using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One mesh of a batch, as it stood when it joined the batch (it leaves the batch as soon as it changes).</summary>
public readonly record struct BatchedMesh(PrimitiveMesh Mesh, Matrix4x4 World, Color Color, SurfaceKind Surface);

/// <summary>
/// Opaque meshes that have stood still, to be drawn as one merged mesh. A renderer may draw it once
/// <see cref="Revision"/> tells it the members changed; a batch without members is not drawn.
/// </summary>
public sealed class StaticMeshBatch
{
    private readonly List<StaticMeshBatcher.Entry> _members = new();

    internal StaticMeshBatch()
    {
    }

    /// <summary>Changes every time the batch is formed anew or emptied.</summary>
    public int Revision { get; private set; }

    /// <summary>Meshes in the batch.</summary>
    public int Count => _members.Count;

    public BatchedMesh this[int index]
    {
        get
        {
            var entry = _members[index];
            return new BatchedMesh(entry.Mesh, entry.World, entry.Color, entry.Surface);
        }
    }

    public bool IsLive => _members.Count > 0;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public BoundingSphere Bounds { get; private set; } = BoundingSphere.Empty;

    internal List<StaticMeshBatcher.Entry> Members => _members;

    internal void Add(StaticMeshBatcher.Entry entry, int vertices, int indices)
    {
        if (_members.Count == 0) Revision++;
        _members.Add(entry);
        VertexCount += vertices;
        IndexCount += indices;
        Bounds = Bounds.Union(BoundingSphere.Of(entry.Mesh, entry.World));
    }

    internal void Clear()
    {
        if (_members.Count == 0) return;
        _members.Clear();
        VertexCount = IndexCount = 0;
        Bounds = BoundingSphere.Empty;
        Revision++;
    }
}
