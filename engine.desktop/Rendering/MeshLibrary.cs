using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>The built-in meshes on the graphics card at each level of detail, uploaded once when the renderer starts.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly MeshData[] _data;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length * MeshDetail.LevelCount];
        _data = new MeshData[_meshes.Length];
        foreach (var kind in kinds)
        {
            for (var level = 0; level < MeshDetail.LevelCount; level++)
            {
                var i = Index(kind, level);
                if (level > 0 && !MeshDetail.IsRound(kind))
                {
                    _data[i] = _data[Index(kind, 0)];
                    _meshes[i] = _meshes[Index(kind, 0)];
                    continue;
                }
                _data[i] = PrimitiveGeometry.Build(kind, MeshDetail.Segments[level]);
                _meshes[i] = Upload(_data[i]);
            }
        }
    }

    /// <summary>The mesh at full detail.</summary>
    public Mesh this[PrimitiveMesh kind] => _meshes[Index(kind, 0)];

    public Mesh this[PrimitiveMesh kind, int level] => _meshes[Index(kind, level)];

    /// <summary>The vertex data of a mesh at a level of detail, as uploaded.</summary>
    public MeshData Data(PrimitiveMesh kind, int level) => _data[Index(kind, level)];

    private static int Index(PrimitiveMesh kind, int level) => (int)kind * MeshDetail.LevelCount + level;

    public int Count => _meshes.Length;

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            // raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        data.Positions.CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        data.Normals.CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            var kind = (PrimitiveMesh)(i / MeshDetail.LevelCount);
            if (i % MeshDetail.LevelCount == 0 || MeshDetail.IsRound(kind)) Raylib.UnloadMesh(_meshes[i]);
        }
    }
}
