/*
 * Checks MeshPose, which scales and tilts the meshes of an object and its children as they are
 * drawn without touching the object's transform. AddTo gathers the renderers; from then on each
 * WorldMatrix includes the pose, applied about the object's origin, until Reset. A pose marked
 * Lingering is also listed in the host's RenderWorld, and has to leave that list on Reset or when
 * its object is destroyed.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class MeshPoseTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_pose_scales_and_tilts_every_mesh_beneath_it_about_the_object_s_origin_and_leaves_the_transform_alone()
    {
        using var fixture = new HostFixture();
        var item = new SceneObject("Item");
        item.Transform.Position = new Vector3(1, 2, 3);
        var own = item.AddComponent<MeshRenderer>();
        own.Offset = new Vector3(0, 0.1f, 0);
        var part = new SceneObject("Part");
        part.Transform.SetParent(item.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        var child = part.AddComponent<MeshRenderer>();
        var pose = MeshPose.AddTo(item);
        Assert.Equal(new[] { own, child }, pose.Renderers);
        var transform = item.Transform.LocalToWorld;
        // Taken before any pose is set, and compared exactly after Reset: the matrices have to
        // return to the same values, not just close to them.
        var unposed = (own.WorldMatrix, child.WorldMatrix);

        pose.Scale = new Vector3(2, 0.5f, 2);
        Near(new Vector3(1, 2.05f, 3), own.WorldMatrix.Translation); // 0.1 above the origin, halved
        Near(new Vector3(1.4f, 2, 3), child.WorldMatrix.Translation); // 0.2 beside it, doubled
        // Nothing is turned yet, so the matrix's diagonal is the scale itself.
        Near(new Vector3(2, 0.5f, 2), new Vector3(child.WorldMatrix.M11, child.WorldMatrix.M22, child.WorldMatrix.M33));

        pose.Scale = Vector3.One;
        pose.Tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // a quarter turn: +x goes to +y
        Near(new Vector3(1, 2.2f, 3), child.WorldMatrix.Translation);
        // The offset of 0.1 along +y swings round to -x, so x goes from 1 to 0.9, while the
        // child's 0.2 along +x becomes 0.2 up.
        Near(new Vector3(0.9f, 2, 3), own.WorldMatrix.Translation);

        Assert.Equal(transform, item.Transform.LocalToWorld);
        pose.Reset();
        Assert.True(pose.IsIdentity);
        Assert.Equal(unposed, (own.WorldMatrix, child.WorldMatrix));
    }

    [Fact]
    public void A_lingering_pose_is_listed_for_drawing_until_it_is_reset_or_destroyed_and_is_listed_once()
    {
        using var fixture = new HostFixture();
        var world = RenderWorld.For(fixture.Host);
        var item = new SceneObject("Item");
        item.AddComponent<MeshRenderer>();
        var pose = MeshPose.AddTo(item);
        pose.Lingering = true;
        pose.Lingering = true;
        Assert.Equal(new[] { pose }, world.Lingering);
        item.SetActive(false); // the meshes left the world; the pose still lists them
        Assert.Empty(world.Meshes);
        Assert.Single(pose.Renderers);
        // The object is still inactive here, so Reset has to take the pose off the list without
        // any mesh left in the world.
        pose.Reset();
        Assert.Empty(world.Lingering);

        pose.Lingering = true;
        item.Destroy();
        fixture.Step(); // destruction is deferred to the end of the frame
        Assert.Empty(world.Lingering);
    }
}
