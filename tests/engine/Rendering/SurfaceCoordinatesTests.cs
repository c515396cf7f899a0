using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class SurfaceCoordinatesTests
{
    /// <summary>
    /// A 2 × 0.5 × 3 m box, turned and moved: each face's corners lie in metres along the two box axes that span it,
    /// whatever the turn and the place, so a pattern keeps its size and stays with the box.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 1.5f)] // top: x and z
    [InlineData(1f, 0f, 0f, 1.5f, 0.25f)] // side facing x: z and y
    [InlineData(0f, 0f, -1f, 1f, 0.25f)] // side facing -z: x and y
    public void A_box_face_spans_its_own_axes_in_metres(float nx, float ny, float nz, float halfU, float halfV)
    {
        var mesh = PrimitiveGeometry.Build(PrimitiveMesh.Box);
        var world = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        var coordinates = new float[mesh.VertexCount * 2];
        var kinds = new float[mesh.VertexCount * 2];
        SurfaceCoordinates.Append(mesh, world, SurfaceKind.Fabric, 0, coordinates, kinds);
        var normal = new Vector3(nx, ny, nz);
        var corners = 0;
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            if (new Vector3(mesh.Normals[3 * v], mesh.Normals[3 * v + 1], mesh.Normals[3 * v + 2]) != normal) continue;
            corners++;
            Assert.Equal(halfU, MathF.Abs(coordinates[2 * v]), 4);
            Assert.Equal(halfV, MathF.Abs(coordinates[2 * v + 1]), 4);
            Assert.Equal((float)SurfaceKind.Fabric, kinds[2 * v]);
        }
        Assert.Equal(4, corners);
    }
}
