/*
 * Checks the geometry behind drawing: merging a mesh into shared arrays, the shape of the built-in
 * meshes, frustum culling and the choice of detail by size on screen. PrimitiveGeometry supplies
 * flat arrays, three floats to a vertex and three indices to a triangle, which local At helpers
 * read back as vectors. The detail tests follow one chain: PixelRadius turns a bounding sphere
 * into pixels, LevelFor turns pixels into a level, and MeshDetail.Segments turns the level into a
 * segment count for Build.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class MeshGeometryTests
{
    [Fact]
    public void A_merged_mesh_lies_where_its_matrix_puts_it_with_normals_square_to_its_faces()
    {
        var box = PrimitiveGeometry.Build(PrimitiveMesh.Box);
        // Uneven scale and a turn: plain transformed normals would lean off the faces.
        var world = Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(1, 2, 3);
        // Both offsets are above zero and differ, so a merge that ignored one or swapped them
        // would write to the wrong slots. They leave room for 7 vertices and 5 indices ahead of
        // the box.
        const int first = 7, firstIndex = 5;
        var positions = new float[(first + box.VertexCount) * 3];
        var normals = new float[positions.Length];
        var indices = new ushort[firstIndex + box.Indices.Length];
        MeshMerge.Append(box, world, first, firstIndex, positions, normals, indices);

        Vector3 At(float[] a, int v) => new(a[v * 3], a[v * 3 + 1], a[v * 3 + 2]);
        for (var v = 0; v < box.VertexCount; v++)
            Assert.True(Vector3.Distance(Vector3.Transform(At(box.Positions, v), world), At(positions, first + v)) < 1e-5f);
        for (var t = 0; t < box.TriangleCount; t++)
        {
            int a = indices[firstIndex + t * 3], b = indices[firstIndex + t * 3 + 1], c = indices[firstIndex + t * 3 + 2];
            // Indices are rebased to the shared vertex array: the box's vertex 0 has to be written
            // as 7.
            Assert.Equal(box.Indices[t * 3] + first, a);
            var p0 = At(positions, a);
            var n = At(normals, a);
            Assert.Equal(1f, n.Length(), 4);
            // Square to two edges that meet at a corner means square to the whole face. This works
            // with a single vertex normal because a box's faces are flat.
            Assert.Equal(0f, Vector3.Dot(n, At(positions, b) - p0), 4);
            Assert.Equal(0f, Vector3.Dot(n, At(positions, c) - p0), 4);
            // Still facing outwards, the way the triangle winds.
            Assert.True(Vector3.Dot(Vector3.Cross(At(positions, b) - p0, At(positions, c) - p0), n) > 0f);
        }
    }

    /// <summary>Every built-in mesh at every detail: inside its bounding radius, unit normals, and each triangle wound to face the way its normals point.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Built_in_meshes_face_outwards_within_their_bounds(PrimitiveMesh mesh)
    {
        foreach (var segments in MeshDetail.Segments)
        {
            var data = PrimitiveGeometry.Build(mesh, segments);
            Vector3 At(float[] a, int v) => new(a[v * 3], a[v * 3 + 1], a[v * 3 + 2]);
            for (var v = 0; v < data.VertexCount; v++)
            {
                Assert.True(At(data.Positions, v).Length() <= BoundingSphere.LocalRadius(mesh) + 1e-5f);
                Assert.Equal(1f, At(data.Normals, v).Length(), 4);
            }
            for (var t = 0; t < data.TriangleCount; t++)
            {
                int a = data.Indices[t * 3], b = data.Indices[t * 3 + 1], c = data.Indices[t * 3 + 2];
                var p0 = At(data.Positions, a);
                var face = Vector3.Cross(At(data.Positions, b) - p0, At(data.Positions, c) - p0);
                if (face.Length() < 1e-9f) continue; // a pole's sliver
                // The three normals are summed because on a round mesh each leans its own way,
                // while their sum follows the face. The cross product points outwards only if the
                // corners run counter-clockwise seen from outside.
                Assert.True(Vector3.Dot(face, At(data.Normals, a) + At(data.Normals, b) + At(data.Normals, c)) > 0f, $"{mesh} at {segments} segments: triangle {t} faces inwards");
            }
        }
    }

    /// <summary>
    /// Taken from the enum, so a newly added mesh is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveMesh> Meshes() => new(Enum.GetValues<PrimitiveMesh>());

    [Fact]
    public void The_frustum_keeps_what_may_be_on_screen()
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        // A 90° view with aspect 1 puts the side planes at x = ±10 at depth 10. A centre at x =
        // 10.5 lies 0.5 / √2 ≈ 0.35 outside, less than its radius of 1, and is kept; one at x = 12
        // lies about 1.41 outside and is dropped.
        var frustum = new ViewFrustum(view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1f, 1f, 50f));
        Assert.True(frustum.MayContain(new Vector3(0, 0, -10), 0.1f));
        Assert.True(frustum.MayContain(new Vector3(10.5f, 0, -10), 1f)); // straddles the right plane
        Assert.False(frustum.MayContain(new Vector3(12f, 0, -10), 1f));
        Assert.False(frustum.MayContain(new Vector3(0, 0, 5), 1f)); // behind the eye
        Assert.False(frustum.MayContain(new Vector3(0, 0, -0.5f), 0.2f)); // nearer than the near plane
        Assert.False(frustum.MayContain(new Vector3(0, 0, -60), 5f)); // beyond the far plane
        Assert.True(ViewFrustum.Everything.MayContain(new Vector3(1e6f), 0f));
    }

    [Fact]
    public void Round_meshes_lose_segments_only_while_their_outline_stays_within_half_a_pixel()
    {
        // Levels count from the finest, 0, to the coarsest, so a small radius in pixels gives a
        // high level.
        Assert.Equal(MeshDetail.LevelCount - 1, MeshDetail.LevelFor(2f));
        Assert.Equal(0, MeshDetail.LevelFor(500f));
        for (var px = 1f; px < 400f; px *= 1.3f)
        {
            var segments = MeshDetail.Segments[MeshDetail.LevelFor(px)];
            // The middle of a chord falls r × (1 - cos(π / n)) inside the true circle. With 16
            // segments that is 0.0192 r, which reaches half a pixel at a radius of about 26. Full
            // detail is excused because no finer level exists to pick.
            Assert.True(segments == PrimitiveGeometry.FullSegments || px * (1 - MathF.Cos(MathF.PI / segments)) <= 0.5f);
        }
        var world = Matrix4x4.CreateTranslation(0, 0, -100);
        Assert.Equal(0, MeshDetail.LevelFor(PrimitiveMesh.Box, world, Matrix4x4.Identity, 720));

        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
        {
            var full = PrimitiveGeometry.Build(kind);
            var coarse = PrimitiveGeometry.Build(kind, MeshDetail.Segments[^1]);
            Assert.True(coarse.VertexCount < full.VertexCount / 2);
            // Positions is a flat array, so the range is applied to single coordinates. The
            // capsule gets ±1 on each axis, though it needs that only along its length.
            Assert.All(coarse.Positions, p => Assert.InRange(p, kind == PrimitiveMesh.Capsule ? -1f : -0.5f, kind == PrimitiveMesh.Capsule ? 1f : 0.5f));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveGeometry.Build(PrimitiveMesh.Sphere, 7));
    }

    [Fact]
    public void The_radius_on_screen_matches_the_projection()
    {
        const int height = 720;
        var view = Matrix4x4.CreateLookAt(new Vector3(2, 3, 10), new Vector3(2, 3, 0), Vector3.UnitY);
        var viewProjection = view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f);
        var sphere = new BoundingSphere(new Vector3(2, 3, 0), 0.5f);
        var edge = Vector4.Transform(new Vector4(2, 3.5f, 0, 1), viewProjection);
        // The sphere's top edge is 0.5 up at depth 10: 0.5 / (10 × tan 30°) ≈ 0.087 of the half
        // height, or about 31.2 pixels. The estimate may exceed this by 6% but not fall below it,
        // since too small a radius could pick too coarse a mesh.
        var expected = edge.Y / edge.W * 0.5f * height;
        Assert.InRange(MeshDetail.PixelRadius(sphere, viewProjection, height), expected, expected * 1.06f);
        // With the eye inside the sphere no finite radius fits, and infinity is the agreed answer.
        Assert.Equal(float.PositiveInfinity, MeshDetail.PixelRadius(new BoundingSphere(new Vector3(2, 3, 10), 1f), viewProjection, height));
    }
}
