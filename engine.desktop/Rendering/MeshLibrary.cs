using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>The built-in meshes on the graphics card at each level of detail, uploaded once when the renderer starts.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly MeshData[] _data;

    // Per kind, its first slot and its number of levels: every level for a round mesh, one for a box or a plane.
    private readonly int[] _first;
    private readonly int[] _levels;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _first = new int[kinds.Length];
        _levels = new int[kinds.Length];
        var count = 0;
        foreach (var kind in kinds)
        {
            _first[(int)kind] = count;
            _levels[(int)kind] = MeshDetail.IsRound(kind) ? MeshDetail.LevelCount : 1;
            count += _levels[(int)kind];
        }
        _meshes = new Mesh[count];
        _data = new MeshData[count];
        foreach (var kind in kinds)
        {
            for (var level = 0; level < _levels[(int)kind]; level++)
            {
                var i = Index(kind, level);
                _data[i] = PrimitiveGeometry.Build(kind, MeshDetail.Segments[level]);
                _meshes[i] = Upload(_data[i]);
            }
        }
    }

    /// <summary>The mesh at full detail.</summary>
    public Mesh this[PrimitiveMesh kind] => _meshes[Index(kind, 0)];

    /// <summary>The mesh at a level of detail; a box or a plane has only its full one.</summary>
    public Mesh this[PrimitiveMesh kind, int level] => _meshes[Index(kind, level)];

    /// <summary>The vertex data of a mesh at a level of detail, as uploaded.</summary>
    public MeshData Data(PrimitiveMesh kind, int level) => _data[Index(kind, level)];

    private int Index(PrimitiveMesh kind, int level) => _first[(int)kind] + Math.Min(level, _levels[(int)kind] - 1);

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
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
