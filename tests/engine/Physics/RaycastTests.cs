/*
 * Casts rays at a known row of colliders and checks which are hit, in what order and with what hit
 * data. The row mixes bodies, a static box, a trigger and a second layer, so one layout covers
 * masks, trigger filtering, distance limits and a full buffer. Other tests change the row between
 * casts without stepping, to show that queries see the current state.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public class RaycastTests
{
    private const int OtherLayer = 3;

    /// <summary>Along +X from the origin: box A at 2 (a body), trigger T at 3, box B at 4 (other layer), static box C at 6.</summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        var a = f.Box("A", new Vector3(2f, 0f, 0f));
        // Without gravity the body stays on the ray's line during the step below.
        a.UseGravity = false;
        var trigger = f.Zone("T", new Vector3(3f, 0f, 0f), new Vector3(0.2f));
        var b = f.Box("B", new Vector3(4f, 0f, 0f));
        b.UseGravity = false;
        b.SceneObject.Layer = OtherLayer;
        var c = new SceneObject("C");
        c.Transform.Position = new Vector3(6f, 0f, 0f);
        c.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        _ = trigger;
        f.Step();
        return f;
    }

    /// <summary>
    /// The near faces are at 1.9, 2.9, 3.9 and 5.9, so a limit of 3.5 reaches A and T. With room
    /// for two of the four hits, the row fixes the count but not which two are written.
    /// </summary>
    public static TheoryData<bool, bool, float, int, string> Cases => new()
    {
        // all layers?, triggers hit?, max distance, buffer size, hits sorted by distance
        { true, true, float.PositiveInfinity, 8, "A T B C" },
        { false, true, float.PositiveInfinity, 8, "A T C" },
        { true, false, float.PositiveInfinity, 8, "A B C" },
        { true, true, 3.5f, 8, "A T" },
        { true, true, float.PositiveInfinity, 2, "2 of 4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaycastAll_writes_every_hit_into_the_buffer(bool allLayers, bool hitTriggers, float maxDistance, int size, string expected)
    {
        using var f = Row();
        f.World.QueriesHitTriggers = hitTriggers;
        // Layer 0 alone leaves out B, which is on OtherLayer.
        var mask = allLayers ? LayerMask.Everything : LayerMask.FromLayers(0);
        var buffer = new RaycastHit[size];
        var count = f.World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), maxDistance, buffer, mask);

        // Sorted here so that the check does not depend on the order in which hits are written.
        var names = buffer.Take(count).OrderBy(h => h.Distance).Select(h => h.Collider.SceneObject.Name).ToArray();
        if (expected == "2 of 4")
        {
            Assert.Equal(2, count);
            Assert.Equal(2, names.Distinct().Count());
            return;
        }
        Assert.Equal(expected, string.Join(' ', names));
        foreach (var hit in buffer.AsSpan(0, count))
        {
            var centre = hit.Collider.Transform.Position;
            // All four shapes are 0.2 wide, so the ray meets each one 0.1 before its centre.
            Assert.Equal(centre.X - 0.1f, hit.Distance, 1e-3f);
            Assert.True(Vector3.Distance(new Vector3(centre.X - 0.1f, 0f, 0f), hit.Point) < 1e-3f);
            Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, hit.Normal.ToString());
            // For T and C both sides are null, so this also checks that a hit without a body
            // reports none.
            Assert.Same(hit.Collider.GetComponent<RigidBody>(), hit.RigidBody);
        }
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_on_the_mask_and_ignores_disabled_colliders()
    {
        using var f = Row();
        var ray = new Ray(new Vector3(10f, 0f, 0f), -Vector3.UnitX);
        Assert.True(f.World.Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out var hit));
        Assert.Equal("C", hit.Collider.SceneObject.Name);
        Assert.Null(hit.RigidBody);

        hit.Collider.Enabled = false;
        // No step runs after C is disabled. The mask skips B at 4, so the trigger at 3 is the
        // nearest hit left.
        Assert.True(f.World.Raycast(ray, float.PositiveInfinity, LayerMask.FromLayers(0), out hit));
        Assert.Equal("T", hit.Collider.SceneObject.Name);

        Assert.False(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), 100f, LayerMask.Everything, out _));
        // A zero direction counts as a miss and does not throw.
        Assert.False(f.World.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void A_collider_added_this_frame_is_hit_before_the_next_step_and_a_ray_from_inside_hits_at_zero()
    {
        using var f = Row();
        var late = new SceneObject("Late");
        late.Transform.Position = new Vector3(1f, 0f, 0f);
        late.AddComponent<SphereCollider>().Radius = 0.25f;
        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 10f, LayerMask.Everything, out var hit));
        Assert.Equal("Late", hit.Collider.SceneObject.Name);
        // The sphere's near surface is at 1 - 0.25 = 0.75, ahead of A's face at 1.9.
        Assert.Equal(0.75f, hit.Distance, 1e-3f);

        // This ray starts at the sphere's centre. The result is distance 0 on that sphere, not its
        // far side or the next box.
        Assert.True(f.World.Raycast(new Ray(new Vector3(1f, 0f, 0f), Vector3.UnitX), 10f, LayerMask.Everything, out hit));
        Assert.Equal("Late", hit.Collider.SceneObject.Name);
        Assert.Equal(0f, hit.Distance, 1e-3f);
    }
}
