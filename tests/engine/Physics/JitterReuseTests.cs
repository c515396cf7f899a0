using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

/// <summary>Jitter bodies and shapes made at a load and reused in play, and play the same as new ones.</summary>
public class JitterReuseTests
{
    private const int JoinFrame = 20;

    /// <summary>
    /// A stack of boxes settles on a table and a last box joins on top of it. Once the box is made new when it joins;
    /// once it waits on an inactive object, its body and shape made at the load, and joins when it is activated. Every
    /// pose of every frame is the same, bit for bit; and a box that leaves and joins again joins the same way.
    /// </summary>
    [Fact]
    public void A_body_and_shape_made_ahead_or_kept_play_exactly_as_new_ones()
    {
        var fresh = Play(reuse: false);
        Assert.Equal(fresh, Play(reuse: true));
    }

    /// <summary>
    /// An item waits on an inactive object, joins, settles and leaves, three times: it takes the Jitter body and shape
    /// made at the load, keeps them when it leaves, and Jitter allocates nothing for it (its step's lists were grown at
    /// the load).
    /// </summary>
    [Fact]
    public void Joining_after_the_load_takes_the_body_and_shape_made_for_it_and_Jitter_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var item = f.Box("Item", new Vector3(0f, 1.3f, 0f));
        item.SceneObject.SetActive(false);
        f.World.PrepareLoadedScenes(f.Host.Scenes);
        f.Step();
        var bodies = f.World.World.RigidBodies.Count;
        var collider = item.GetComponent<BoxCollider>()!;
        Jitter2.Collision.Shapes.RigidBodyShape? shape = null;

        for (var round = 0; round < 3; round++)
        {
            var bytes = f.World.JitterAllocatedBytes;
            item.SceneObject.SetActive(true);
            Assert.False(item.IsSleeping); // awake at once, as a new body is: its shapes meet their contacts in the next step
            f.StepSeconds(0.5f);
            Assert.Equal(bodies, f.World.World.RigidBodies.Count);
            Assert.Same(shape ?? collider.Shape, collider.Shape);
            shape = collider.Shape;
            Assert.Equal(1.1f, item.Transform.Position.Y, 0.02f);
            item.SceneObject.SetActive(false);
            f.Step();
            Assert.Equal(0, f.World.JitterAllocatedBytes - bytes);
            Assert.Equal(bodies, f.World.World.RigidBodies.Count);
            item.Transform.Position = new Vector3(0f, 1.3f, 0f);
        }
    }

    private static List<string> Play(bool reuse)
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var stack = new List<RigidBody>();
        RigidBody? last = null;
        if (reuse)
        {
            // Made before the stack, its shape has an older id than theirs, unlike a new one made when it joins.
            last = Last(f);
            last.SceneObject.SetActive(false);
        }
        for (var i = 0; i < 3; i++) stack.Add(f.Box($"Box {i}", new Vector3(0.03f * i, 1.15f + 0.25f * i, 0f)));
        if (reuse) f.World.PrepareLoadedScenes(f.Host.Scenes);
        var poses = new List<string>();
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame == JoinFrame)
            {
                if (reuse) last!.SceneObject.SetActive(true);
                else last = Last(f);
                stack.Add(last);
            }
            if (reuse && frame == JoinFrame + 60) last!.SceneObject.SetActive(false);
            if (reuse && frame == JoinFrame + 61)
            {
                last!.Transform.Position = new Vector3(0.05f, 1.68f, 0f);
                last.Transform.Rotation = Quaternion.Identity;
                last.SceneObject.SetActive(true);
            }
            if (!reuse && frame == JoinFrame + 60) last!.SceneObject.Destroy();
            if (!reuse && frame == JoinFrame + 61)
            {
                last = Last(f);
                last.Transform.Position = new Vector3(0.05f, 1.68f, 0f);
                stack[^1] = last;
            }
            f.Step();
            foreach (var body in stack)
                poses.Add(FormattableString.Invariant($"{frame} {body.Name} {body.Transform.Position} {body.Transform.Rotation}"));
        }
        return poses;
    }

    private static RigidBody Last(PhysicsFixture f) => f.Box("Last", new Vector3(0.19f, 1.1f, 0.01f));
}
