using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The merged meshes of a <see cref="StaticMeshBatcher"/>'s batches on the graphics card: a batch is merged and
/// uploaded when its revision changes and unloaded when it empties. Colours go in as vertex colours, surface
/// coordinates as the first texture coordinates and surface kinds as the second; each mesh goes in at the level of
/// detail the view of the upload asks for.
/// </summary>
internal sealed unsafe class BatchMeshes : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly Mesh[] _meshes = new Mesh[StaticMeshBatcher.MaxBatches];
    private readonly int[] _revisions = new int[StaticMeshBatcher.MaxBatches];

    public BatchMeshes(MeshLibrary library)
    {
        _library = library;
        // The first call of a native function builds its marshalling stub, which allocates: the first batch merged
        // anew in play would. An empty mesh unloads nothing.
        Raylib.UnloadMesh(default);
    }

    /// <summary>Meshes merged and uploaded so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Brings the uploaded meshes in line with the batches; new ones are merged at the detail the view needs.</summary>
    public void Sync(IReadOnlyList<StaticMeshBatch> batches, in Matrix4x4 viewProjection, int screenHeight, bool levelOfDetail)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (_revisions[i] == batch.Revision && (_meshes[i].VaoId != 0) == batch.IsLive) continue;
            Unload(i);
            if (batch.IsLive) _meshes[i] = Upload(batch, viewProjection, screenHeight, levelOfDetail);
            _revisions[i] = batch.Revision;
        }
    }

    /// <summary>Merged meshes on the graphics card now.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _meshes.Length; i++)
                if (_meshes[i].VaoId != 0) count++;
            return count;
        }
    }

    /// <summary>The uploaded mesh of a live batch.</summary>
    public Mesh this[int slot] => _meshes[slot];

    private Mesh Upload(StaticMeshBatch batch, in Matrix4x4 viewProjection, int screenHeight, bool levelOfDetail)
    {
        int vertexCount = 0, indexCount = 0;
        for (var m = 0; m < batch.Count; m++)
        {
            var data = DataOf(batch[m], viewProjection, screenHeight, levelOfDetail);
            vertexCount += data.VertexCount;
            indexCount += data.Indices.Length;
        }
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            // raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        var positions = new Span<float>(mesh.Vertices, vertexCount * 3);
        var normals = new Span<float>(mesh.Normals, vertexCount * 3);
        var colors = new Span<byte>(mesh.Colors, vertexCount * 4);
        var surfaces = new Span<float>(mesh.TexCoords, vertexCount * 2);
        var kinds = new Span<float>(mesh.TexCoords2, vertexCount * 2);
        var indices = new Span<ushort>(mesh.Indices, indexCount);
        int vertex = 0, index = 0;
        for (var m = 0; m < batch.Count; m++)
        {
            var member = batch[m];
            var data = DataOf(member, viewProjection, screenHeight, levelOfDetail);
            MeshMerge.Append(data, member.World, vertex, index, positions, normals, indices);
            SurfaceCoordinates.Append(data, member.World, member.Surface, vertex, surfaces, kinds);
            var c = member.Color.ToRaylib();
            for (var v = 0; v < data.VertexCount; v++)
            {
                var o = (vertex + v) * 4;
                colors[o] = c.R;
                colors[o + 1] = c.G;
                colors[o + 2] = c.B;
                colors[o + 3] = c.A;
            }
            vertex += data.VertexCount;
            index += data.Indices.Length;
        }
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    private MeshData DataOf(in BatchedMesh member, in Matrix4x4 viewProjection, int screenHeight, bool levelOfDetail) =>
        _library.Data(member.Mesh, levelOfDetail ? MeshDetail.LevelFor(member.Mesh, member.World, viewProjection, screenHeight) : 0);

    private void Unload(int slot)
    {
        if (_meshes[slot].VaoId == 0) return;
        Raylib.UnloadMesh(_meshes[slot]);
        _meshes[slot] = default;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++) Unload(i);
    }
}
