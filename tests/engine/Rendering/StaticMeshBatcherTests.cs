/*
 * Checks StaticMeshBatcher, which merges meshes that have stood still for a number of updates into
 * batches and leaves the others in Loose. The nested Scene owns a host, a batcher and the
 * renderers it made; its Frames steps the host first and then hands the render world's meshes to
 * the batcher, so a change made between calls is seen by the next update. Tests run enough frames
 * to form batches, change something, and compare what is batched with what is loose.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class StaticMeshBatcherTests
{
    /// <summary>
    /// The number of updates a mesh has to stand still, given to the batcher; the frame counts
    /// below are written in terms of it.
    /// </summary>
    private const int Stable = 5;

    private sealed class Scene : IDisposable
    {
        public readonly HostFixture Fixture = new();
        public readonly StaticMeshBatcher Batcher = new(Stable);
        public readonly List<MeshRenderer> Renderers = new();

        public MeshRenderer Add(Vector3 position, PrimitiveMesh mesh = PrimitiveMesh.Box, float alpha = 1f)
        {
            var obj = new SceneObject("Mesh " + Renderers.Count);
            obj.Transform.Position = position;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Color = new Color(0.2f, 0.4f, 0.6f, alpha);
            Renderers.Add(r);
            return r;
        }

        /// <summary>
        /// With the default view the tests expect no mesh to be held back as out of sight; only a
        /// test that passes a frustum gets culling.
        /// </summary>
        public void Frames(int n, ViewFrustum view = default)
        {
            for (var i = 0; i < n; i++)
            {
                Fixture.Step();
                Batcher.Update(RenderWorld.For(Fixture.Host).Meshes, view);
            }
        }

        /// <summary>
        /// Sums over the whole list, live or not, so a batch that has been broken must not go on
        /// counting its old meshes.
        /// </summary>
        public int Batched => Batcher.Batches.Sum(b => b.Count);
        public int LiveBatches => Batcher.Batches.Count(b => b.IsLive);

        /// <summary>
        /// Entries are matched by matrix and mesh kind, not by renderer, so two meshes of one kind
        /// in the same place could not be told apart. A mesh still listed as loose does not count,
        /// even if a batch holds its match.
        /// </summary>
        public bool IsBatched(MeshRenderer r) =>
            Batcher.Batches.Any(b => Enumerable.Range(0, b.Count).Any(i => b[i].World == r.WorldMatrix && b[i].Mesh == r.Mesh)) && !Batcher.Loose.Contains(r);

        public void Dispose() => Fixture.Dispose();
    }

    private static Scene Row(int count)
    {
        var s = new Scene();
        for (var i = 0; i < count; i++) s.Add(new Vector3(i * 2f, 0, 0));
        return s;
    }

    [Fact]
    public void Meshes_that_stand_still_join_one_batch_and_see_through_ones_stay_loose()
    {
        using var s = Row(6);
        var glass = s.Add(new Vector3(0, 3, 0), alpha: 0.5f);
        // After 4 updates nothing may have joined, and after 6 everything opaque must have;
        // whether the fifth or the sixth does it is left open.
        s.Frames(Stable - 1);
        Assert.Equal(0, s.Batched);
        Assert.Equal(7, s.Batcher.Loose.Count);

        s.Frames(2);
        Assert.Equal(1, s.LiveBatches);
        Assert.Equal(6, s.Batched);
        Assert.Equal([glass], s.Batcher.Loose);
        var batch = s.Batcher.Batches.First(b => b.IsLive);
        Assert.Equal(6 * PrimitiveGeometry.Build(PrimitiveMesh.Box).VertexCount, batch.VertexCount);
    }

    /// <summary>
    /// Meshes that appear in play, up to as many as the scene began with (the items a suitcase shows), join batches
    /// without the batcher allocating: its tables and their entries grew with its first update.
    /// </summary>
    [Fact]
    public void Meshes_that_appear_later_up_to_as_many_again_join_batches_without_allocating()
    {
        using var s = Row(10);
        s.Frames(Stable + 1);
        for (var i = 0; i < 10; i++) s.Add(new Vector3(i * 2f, 4f, 0));
        long allocated = 0;
        for (var frame = 0; frame < Stable + 2; frame++)
        {
            s.Fixture.Step();
            // Only the update is measured, with the lookup of the render world in the same
            // statement; the host's own step may allocate. The count of 20 below shows that the
            // new meshes did join within the measured frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Batcher.Update(RenderWorld.For(s.Fixture.Host).Meshes, default);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(20, s.Batched);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Each name needs a case in the switch below, which has no default: an unknown one would
    /// change nothing and fail the checks on the batch.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "recolour", "deactivate", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_mesh_leaves_its_batch_at_once_and_the_batch_is_formed_anew_without_it(string change)
    {
        using var s = Row(6);
        s.Frames(Stable + 1);
        var changed = s.Renderers[2];
        var revision = s.Batcher.Batches.First(b => b.IsLive).Revision;
        switch (change)
        {
            case "move": changed.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "recolour": changed.Color = Color.Red; break;
            case "deactivate": changed.SceneObject.SetActive(false); break;
            case "disable": changed.Enabled = false; break;
            case "destroy": changed.SceneObject.Destroy(); break;
        }
        // One frame is enough even for the destroyed object, because the step finishes its
        // deferred destruction before the batcher updates.
        s.Frames(1);
        var present = change is "move" or "recolour";
        // A mesh that can still be drawn has to turn up as loose in the same update, or it would
        // be missing from that frame; one that is gone belongs nowhere.
        Assert.Equal(present ? [changed] : [], s.Batcher.Loose);
        Assert.Equal(5, s.Batched);
        Assert.All(s.Renderers.Where(r => r != changed), r => Assert.True(s.IsBatched(r)));
        // A new revision tells whoever keeps a copy of the batch's geometry that the copy is out
        // of date.
        Assert.NotEqual(revision, s.Batcher.Batches.First(b => b.IsLive).Revision);
        if (!present) return;

        // Having broken a batch, it has to stand still twice as long to be batched again.
        s.Frames(Stable + 1);
        // The 6 updates that suffice for a fresh mesh are too few here; the 5 after them bring it
        // to 11, past 2 × 5 = 10.
        Assert.Contains(changed, s.Batcher.Loose);
        s.Frames(Stable);
        Assert.True(s.IsBatched(changed));
    }

    [Fact]
    public void A_mesh_that_keeps_moving_is_never_batched()
    {
        using var s = Row(5);
        var mover = s.Renderers[0];
        for (var i = 0; i < 40; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Frames(1);
        }
        Assert.Contains(mover, s.Batcher.Loose);
        Assert.Equal(4, s.Batched);
    }

    /// <summary>A mesh whose pattern runs stays loose however still it stands, and the others batch as they would without it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_whose_pattern_runs_stays_loose_and_the_rest_batch_as_before(bool scrolledOnceBatched)
    {
        using var s = Row(6);
        var belt = s.Renderers[3];
        if (scrolledOnceBatched) s.Frames(Stable + 1);
        // Run is not called: an enabled scroll attached to the renderer is enough to keep the mesh
        // loose.
        var scroll = belt.SceneObject.AddComponent<SurfaceScroll>();
        scroll.Renderer = belt;
        // 20 updates outlast both the usual wait of 5 and the doubled wait of a mesh that has
        // broken a batch, so a belt still loose is held back by its scroll and not by waiting.
        s.Frames(4 * Stable);
        Assert.Equal([belt], s.Batcher.Loose);
        Assert.Equal(5, s.Batched);
        Assert.All(s.Renderers.Where(r => r != belt), r => Assert.True(s.IsBatched(r)));

        // Without its scroll it is a still mesh again.
        scroll.Enabled = false;
        s.Frames(4 * Stable);
        Assert.True(s.IsBatched(belt));
        Assert.Empty(s.Batcher.Loose);
    }

    [Fact]
    public void Meshes_out_of_view_stay_loose_and_a_batch_holds_at_most_the_16_bit_vertex_limit()
    {
        using var s = new Scene();
        var camera = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY) *
                     Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 100f);
        var behind = s.Add(new Vector3(0, 0, 20));
        // Fills a grid of 10 × 5 × 5 places in front of the camera, each used once: i = 137 goes
        // to (2, 1, -2).
        for (var i = 0; i < 250; i++) s.Add(new Vector3(i % 10 - 5, i / 10 % 5 - 2, -(i / 50)), PrimitiveMesh.Sphere);
        s.Frames(Stable + 1, new ViewFrustum(camera));

        Assert.Equal([behind], s.Batcher.Loose);
        Assert.Equal(250, s.Batched);
        var perSphere = PrimitiveGeometry.Build(PrimitiveMesh.Sphere).VertexCount;
        // This is a lower bound only: a sphere's vertices cannot be split between batches, so more
        // may be needed than the total suggests.
        Assert.True(s.LiveBatches >= (int)Math.Ceiling(250.0 * perSphere / StaticMeshBatcher.MaxBatchVertices));
        Assert.All(s.Batcher.Batches, b => Assert.True(b.VertexCount <= StaticMeshBatcher.MaxBatchVertices));
    }

    [Fact]
    public void Clear_forgets_every_mesh()
    {
        using var s = Row(4);
        s.Frames(Stable + 1);
        s.Batcher.Clear();
        Assert.Equal(0, s.Batched);
        Assert.Empty(s.Batcher.Loose);
        // The meshes had stood still long enough before, yet come back as loose: clearing also
        // drops the count of still updates, and the wait starts over.
        s.Frames(1);
        Assert.Equal(4, s.Batcher.Loose.Count);
    }
}
