/*
 * Builds the positions, normals and indices of each built-in shape around the origin. Build checks
 * the segment count and picks a shape method, which fills its own Builder with vertices, joins
 * them into triangles by index and turns the result into a MeshData, so nothing is shared between
 * calls. Triangles run counter-clockwise as seen from the side their normals face. Round shapes
 * take their points from Around and store the first column again at the end of the turn; Cylinder
 * and Cone close their ends with Disc, and a sphere is a capsule without a straight part.
 */
using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Generates the vertex data of the built-in meshes (see <see cref="PrimitiveMesh"/>). Round meshes come in
/// levels of detail (<see cref="MeshDetail"/>): segments around, and half as many rings from pole to pole.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Segments around a round mesh at full detail.</summary>
    public const int FullSegments = 32;

    /// <summary>
    /// StaticMeshBatcher takes its vertex and index counts per mesh from this full-detail form, so
    /// a change to a shape here also changes how many meshes fit in a batch.
    /// </summary>
    public static MeshData Build(PrimitiveMesh mesh) => Build(mesh, FullSegments);

    /// <summary>A mesh with <paramref name="segments"/> around (an even number from 4; boxes and planes ignore it).</summary>
    public static MeshData Build(PrimitiveMesh mesh, int segments)
    {
        // Capsule makes segments / 2 rings, hence the even number. The check comes before the
        // choice of mesh, so a box asked for with 3 segments throws too.
        if (segments < 4 || segments % 2 != 0)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "Round meshes need an even number of segments from 4.");
        return mesh switch
        {
            PrimitiveMesh.Box => Box(),
            PrimitiveMesh.Sphere => Capsule(0.5f, 0f, segments),
            PrimitiveMesh.Cylinder => Cylinder(segments),
            PrimitiveMesh.Capsule => Capsule(0.5f, 1f, segments),
            PrimitiveMesh.Cone => Cone(segments),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Ring => Ring(segments),
            _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Unknown primitive mesh."),
        };
    }

    /// <summary>
    /// Collects one mesh. Vertices are only appended, so an index handed out stays valid until the
    /// mesh is built.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<float> _positions = new();
        private readonly List<float> _normals = new();
        private readonly List<ushort> _indices = new();

        /// <summary>
        /// Three floats make a vertex, so this is also the index the next vertex will get; the
        /// shape methods read it as the base of a run of vertices.
        /// </summary>
        public int Count => _positions.Count / 3;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _positions.Add(p.X);
            _positions.Add(p.Y);
            _positions.Add(p.Z);
            _normals.Add(n.X);
            _normals.Add(n.Y);
            _normals.Add(n.Z);
            return Count - 1;
        }

        /// <summary>
        /// Indices are stored in 16 bits, so a mesh has to stay within 65536 vertices. A sphere of
        /// 32 segments has 17 rows of 33, which is 561.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>A quad a-b-c-d given counter-clockwise as seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }

    /// <summary>
    /// Each face has four vertices of its own, 24 in all, because a corner shared by three faces
    /// needs three different normals to keep the edges hard.
    /// </summary>
    private static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face, with u × v = n so the corners run counter-clockwise from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX * MathF.Sign(n.Y) : Vector3.Cross(Vector3.UnitY, n);
            // For the top face n is +Y and u is +X, so v is -Z and the first corner is (-0.5, 0.5,
            // 0.5). The vertical faces get u from UnitX because crossing UnitY with their normal
            // would give zero.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    /// <summary>
    /// One quad with its corners counter-clockwise from above, so it has a front only on its upper
    /// side, unlike Ring.
    /// </summary>
    private static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        var i0 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        var i1 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        var i2 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        var i3 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    /// <summary>
    /// The band is built twice in the same place, with opposite normals and opposite winding, so
    /// that it faces both up and down.
    /// </summary>
    private static MeshData Ring(int segments)
    {
        const float inner = 0.4f;
        var b = new Builder();
        foreach (var up in (ReadOnlySpan<bool>)[true, false])
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var first = b.Count;
            for (var s = 0; s <= segments; s++)
            {
                b.Vertex(Around(s, segments, inner, 0f), n);
                b.Vertex(Around(s, segments, 0.5f, 0f), n);
            }
            for (var s = 0; s < segments; s++)
            {
                // Vertices come in pairs, inner then outer, so i and i + 1 are this segment's pair
                // and i + 2 and i + 3 the next one's.
                var i = first + s * 2;
                if (up) b.Quad(i, i + 1, i + 3, i + 2);
                else b.Quad(i, i + 2, i + 3, i + 1);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// Angle 0 points to +Z and grows towards +X, counter-clockwise from above; the winding in the
    /// shape methods relies on it. With 32 segments, segment 8 is a quarter turn and gives (radius,
    /// y, 0).
    /// </summary>
    private static Vector3 Around(int segment, int segments, float radius, float y)
    {
        var angle = segment * MathF.Tau / segments;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }

    /// <summary>
    /// Adds a fan around a centre vertex. Its rim vertices are its own, although the side has some
    /// at the same points, because the cap's normal is vertical and the side's is not.
    /// </summary>
    private static void Disc(Builder b, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Vertex(new Vector3(0, y, 0), n);
        var first = b.Count;
        for (var s = 0; s <= segments; s++) b.Vertex(Around(s, segments, 0.5f, y), n);
        for (var s = 0; s < segments; s++)
        {
            if (up) b.Triangle(centre, first + s, first + s + 1);
            else b.Triangle(centre, first + s + 1, first + s);
        }
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var n = Around(s, segments, 1f, 0f);
            b.Vertex(Around(s, segments, 0.5f, -0.5f), n);
            b.Vertex(Around(s, segments, 0.5f, 0.5f), n);
        }
        for (var s = 0; s < segments; s++)
        {
            // The even index is the lower vertex and the odd one the upper, so the quad goes along
            // the bottom to the next pair and back along the top.
            var lo = first + s * 2;
            b.Quad(lo, lo + 2, lo + 3, lo + 1);
        }
        Disc(b, 0.5f, up: true, segments);
        Disc(b, -0.5f, up: false, segments);
        return b.Build();
    }

    private static MeshData Cone(int segments)
    {
        var b = new Builder();
        // Side normals lean up by the slope: radius 0.5 over height 1.
        var lean = 0.5f;
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var n = Vector3.Normalize(Around(s, segments, 1f, lean));
            // The apex has no single normal, so each segment gets its own apex vertex, with a
            // normal facing midway between the segment's two edges and leaning up like the side.
            var mid = Vector3.Normalize(Around(s, segments, 1f, 0f) + Around(s + 1, segments, 1f, 0f)) with { Y = 0 };
            b.Vertex(Around(s, segments, 0.5f, -0.5f), n);
            b.Vertex(new Vector3(0, 0.5f, 0), Vector3.Normalize(mid + new Vector3(0, lean, 0)));
        }
        for (var s = 0; s < segments; s++)
        {
            var lo = first + s * 2;
            b.Triangle(lo, lo + 2, lo + 1);
        }
        Disc(b, -0.5f, up: false, segments);
        return b.Build();
    }

    /// <summary>A sphere of the given radius split at the equator by a straight part of the given height.</summary>
    private static MeshData Capsule(float radius, float straight, int segments)
    {
        var b = new Builder();
        var half = straight * 0.5f;
        var rings = segments / 2;
        // Rings from the top pole to the bottom pole; the equator ring is doubled when there is a straight part.
        var rows = new List<(float Y, float R, Vector3 Normal)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = r * MathF.PI / rings; // 0 at the top
            var ny = MathF.Cos(phi);
            var nr = MathF.Sin(phi);
            var offset = r <= rings / 2 ? half : -half;
            // R is the sine on a unit sphere, scaled by the radius only when the vertex is placed,
            // while Y is already scaled and shifted. Normal holds just the vertical part; the
            // horizontal part is added from the point around the axis.
            rows.Add((ny * radius + offset, nr, new Vector3(0, ny, 0)));
            // For the capsule at 32 segments, ring 8 gives rows at y 0.5 and -0.5, and the band
            // between them is the straight part. A sphere skips this, as both rows would coincide.
            if (straight > 0 && r == rings / 2) rows.Add((-half + ny * radius, nr, new Vector3(0, ny, 0)));
        }
        var first = b.Count;
        foreach (var row in rows)
        {
            for (var s = 0; s <= segments; s++)
            {
                var around = Around(s, segments, 1f, 0f) * row.R;
                var n = Vector3.Normalize(around + row.Normal);
                b.Vertex(new Vector3(around.X * radius, row.Y, around.Z * radius), n);
            }
        }
        // A row holds segments + 1 vertices, so adding the stride to an index gives the vertex
        // straight below it.
        var stride = segments + 1;
        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var top = first + r * stride + s;
                var bottom = top + stride;
                // The vertices of a pole row all lie at one point, so the first band drops the
                // triangle with its edge on the top pole and the last band the one on the bottom
                // pole; both would have no area. A 32-segment sphere thus has 16 × 64 - 64 = 960
                // triangles.
                if (r > 0) b.Triangle(top, bottom, top + 1);
                if (r < rows.Count - 2) b.Triangle(top + 1, bottom, bottom + 1);
            }
        }
        return b.Build();
    }
}
