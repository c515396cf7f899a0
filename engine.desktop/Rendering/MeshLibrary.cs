using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>The built-in meshes on the graphics card, uploaded once when the renderer starts.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds) _meshes[(int)kind] = Upload(PrimitiveGeometry.Build(kind));
    }

    public Mesh this[PrimitiveMesh kind] => _meshes[(int)kind];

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
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }
}
