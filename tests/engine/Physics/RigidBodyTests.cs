/*
 * Plays rigid bodies in small physics worlds and checks the poses, speeds and sleep states that
 * come back through their components and transforms. Tests build their own fixtures, place bodies,
 * step, and compare with numbers worked out from the sizes and positions they set, so a changed
 * size usually means a changed expectation. Item and its helpers build the shapes for the resting
 * test. Tray and SlideAndCheck serve the two sliding tests: the tray is built first, stepped for a
 * chosen time, and only then slid, since the slide compares against where the items lie when it
 * begins.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// A resting origin is half the shape's height above the table: 0.1 for the plain box, 0.2 for
    /// the same box at scale 2, and the radius for the sphere and the lying capsule.
    /// </summary>
    public static TheoryData<string, float, bool> Shapes => new()
    {
        // shape, expected height of the object's origin above the table top, whether it cannot roll
        { "box", 0.1f, true },
        { "scaled box", 0.2f, true },
        { "sphere", 0.1f, false },
        { "capsule lying", 0.1f, false },
    };

    /// <summary>
    /// A name added to Shapes needs an arm here, or its case throws.
    /// </summary>
    private static RigidBody Item(PhysicsFixture f, string shape, Vector3 position) => shape switch
    {
        "box" => f.Box("item", position),
        "sphere" => f.Body<SphereCollider>("item", position, s => s.Radius = 0.1f),
        "capsule lying" => LyingCapsule(f, position),
        "scaled box" => ScaledBox(f, position),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static RigidBody LyingCapsule(PhysicsFixture f, Vector3 position)
    {
        var body = f.Body<CapsuleCollider>("item", position, c => (c.Radius, c.Height) = (0.1f, 0.4f));
        // The quarter turn about Z lays the capsule on its side, so it rests on its 0.1 radius.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        return body;
    }

    private static RigidBody ScaledBox(PhysicsFixture f, Vector3 position)
    {
        var body = f.Box("item", position);
        // The scale is set after the collider exists, so the physics shape has to pick it up from
        // the transform.
        body.Transform.LocalScale = new Vector3(2f);
        return body;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Falling_item_comes_to_rest_on_the_table(string shape, float restHeight, bool cannotRoll)
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var item = Item(f, shape, new Vector3(0.3f, 1.6f, 0f));
        f.StepSeconds(2f);
        var settled = item.Transform.Position;
        // The solver lets resting shapes overlap a little, so the range reaches further down than
        // up: RestingPenetration plus half a millimetre below the ideal height, but only half a
        // millimetre above it.
        Assert.InRange(settled.Y, 1f + restHeight - PhysicsWorld.RestingPenetration - 5e-4f, 1f + restHeight + 5e-4f);
        Assert.Equal(0.3f, settled.X, 0.02f);

        // No jitter and no sinking while it rests; a shape that cannot roll stands still and falls asleep.
        f.StepSeconds(2f);
        Assert.Equal(settled.Y, item.Transform.Position.Y, 0.001f);
        // A sphere or capsule may keep rolling slowly, so only its height is checked.
        if (!cannotRoll) return;
        Assert.True(Vector3.Distance(settled, item.Transform.Position) < 0.002f, $"{settled} -> {item.Transform.Position}");
        Assert.True(item.IsSleeping);
    }

    [Fact]
    public void Thrown_item_slides_to_a_stop_and_one_thrown_past_the_edge_falls_off()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f, size: new Vector3(4f, 0.2f, 2f));
        // The two boxes run in separate lanes, at z -0.5 and 0.5, so they cannot meet. The table
        // ends at x = 2, which leaves the slider 3.5 m to stop in and the thrown box only 0.5 m
        // before the edge.
        var slider = f.Box("slider", new Vector3(-1.5f, 1.1f, -0.5f));
        var thrown = f.Box("thrown", new Vector3(1.5f, 1.1f, 0.5f));
        f.Step(10);
        slider.Velocity = new Vector3(2f, 0f, 0f);
        thrown.Velocity = new Vector3(3f, 1f, 0f);
        f.StepSeconds(2f);

        var slid = slider.Transform.Position;
        Assert.InRange(slid.X, -1.2f, 0.5f); // friction stops it well before the far edge
        Assert.Equal(1.1f, slid.Y, 0.02f);
        Assert.True(slider.Velocity.Length() < 0.01f);
        // Height 0 is a metre below the table top, so the box has really fallen and is not just
        // tipping at the edge.
        Assert.True(thrown.Transform.Position.Y < 0f, $"thrown item at {thrown.Transform.Position}");
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var pusher = f.Box("pusher", new Vector3(-1f, 1.15f, 0f), size: 0.3f);
        pusher.IsKinematic = true;
        var item = f.Box("item", new Vector3(-0.5f, 1.1f, 0f));
        f.Step(30);
        // Sixty moves of 1/60 m take the pusher from x = -1 to 0. Its front face then stands at
        // 0.15, so a box of half-width 0.1 pushed ahead of it has its centre near 0.25; the check
        // for 0.2 leaves room for some overlap.
        for (var i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(1f / 60f, 0f, 0f); // as a tween would
            f.Step();
        }
        // The transform keeps what was set on it, within the rounding of sixty additions, and the
        // body must have arrived at the same place.
        Assert.Equal(0f, pusher.Transform.Position.X, 1e-4f);
        Assert.Equal(0f, pusher.Position.X, 1e-3f);
        Assert.True(item.Transform.Position.X > 0.2f, $"item at {item.Transform.Position}");
    }

    [Fact]
    public void Dynamic_body_writes_its_pose_back_and_a_placement_by_code_teleports_it()
    {
        using var f = new PhysicsFixture();
        var item = f.Box("item", new Vector3(0f, 5f, 0f));
        f.Step(30);
        Assert.True(item.Transform.Position.Y < 4.5f);
        // Exact equality holds because the transform is given the body's own pose, not a value
        // worked out separately.
        Assert.Equal(item.Position, item.Transform.Position);

        // With gravity off and no speed left, nothing moves the body after the placement, so the
        // pose must still match exactly ten steps later.
        item.UseGravity = false;
        item.Velocity = Vector3.Zero;
        item.Transform.Position = new Vector3(3f, 2f, 1f);
        f.Step(10);
        Assert.Equal(new Vector3(3f, 2f, 1f), item.Transform.Position);
    }

    [Fact]
    public void Bodies_at_rest_still_notice_a_moved_transform_or_parent()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var carrier = new SceneObject("carrier");
        var resting = f.Box("resting", new Vector3(0f, 1.1f, 0f));
        resting.Transform.SetParent(carrier.Transform);
        var kinematic = f.Box("kinematic", new Vector3(2f, 3f, 0f));
        kinematic.IsKinematic = true;
        // The post has a collider but no RigidBody, so it covers static shapes, which have to
        // follow a moved parent too.
        var post = new SceneObject("post");
        post.Transform.SetParent(carrier.Transform);
        post.Transform.Position = new Vector3(-2f, 2f, 0f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        f.StepSeconds(3f);
        // The body must be asleep before the carrier moves, or the test would not cover the
        // resting case.
        Assert.True(resting.IsSleeping);
        var restingAt = resting.Transform.Position;

        carrier.Transform.Position = new Vector3(0f, 0f, 1f); // the parent moves: a sleeping body goes with it
        kinematic.Transform.Position = new Vector3(2f, 3f, -1f); // a target set after many steps at rest
        f.Step(2);

        Assert.True(Vector3.Distance(restingAt + Vector3.UnitZ, resting.Transform.Position) < 5e-3f, $"the resting body is at {resting.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, -1f), kinematic.Position) < 1e-4f, $"the kinematic body is at {kinematic.Position}");
        // The ray goes down at z = 1, where the post should now be. The post is only 0.2 wide, so
        // at its old place, z = 0, the ray would miss it.
        var down = new Ray(new Vector3(-2f, 5f, 1f), -Vector3.UnitY);
        Assert.True(f.World.Raycast(down, 10f, LayerMask.Everything, out var hit), "the static post did not follow its parent");
        Assert.Equal("post", hit.Collider.SceneObject.Name);
    }

    [Theory]
    [InlineData(0.2f)] // still settling when the tray leaves
    [InlineData(3f)] // asleep
    public void Bodies_in_a_sliding_tray_go_with_it_and_stay_in_it_when_it_stops(float settleSeconds)
    {
        using var f = new PhysicsFixture();
        var (tray, items) = Tray(f);
        f.StepSeconds(settleSeconds);
        SlideAndCheck(f, tray, items);
        f.StepSeconds(1f);
        // Items carried by the tray must not keep its speed once it has stopped.
        foreach (var item in items) Assert.True(item.Velocity.Length() < 0.05f, $"{item.Name} still moves at {item.Velocity}");
    }

    [Fact]
    public void A_body_that_falls_asleep_in_the_step_its_tray_starts_to_slide_in_goes_with_it()
    {
        // The same run twice: the first finds the step in which a settling body falls asleep, the second starts the
        // slide just before it, so that Jitter puts the body to sleep in the first step that should carry it.
        int steps;
        using (var first = new PhysicsFixture())
        {
            var (_, items) = Tray(first);
            // Counts the steps up to and including the one that puts an item to sleep. If that is
            // step 200, a replay of 199 steps stands right before it. This relies on the same
            // set-up playing the same way each time.
            for (steps = 0; steps < 600 && !items.Any(i => i.IsSleeping); steps++) first.Step();
        }
        // At least 4, so that the replay with the largest lead, 3, still runs a step; 600 would
        // mean that no item ever fell asleep.
        Assert.InRange(steps, 4, 599);
        // The tween moves the tray in a frame's update, after its physics step: begun a frame or two ahead.
        for (var ahead = 1; ahead <= 3; ahead++)
        {
            using var f = new PhysicsFixture();
            var (tray, again) = Tray(f);
            f.Step(steps - ahead);
            // Fails if the replay has drifted from the first run, in which case the slide would
            // start at the wrong moment.
            Assert.DoesNotContain(again, i => i.IsSleeping);
            SlideAndCheck(f, tray, again);
        }
    }

    /// <summary>A kinematic tray with walls, turned a little, and three small boxes in it (one on another).</summary>
    private static (SceneObject Tray, RigidBody[] Items) Tray(PhysicsFixture f)
    {
        var tray = new SceneObject("tray");
        tray.Transform.Position = new Vector3(0f, 1f, 0f);
        tray.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        void Wall(Vector3 center, Vector3 size)
        {
            var box = tray.AddComponent<BoxCollider>();
            (box.Center, box.Size) = (center, size);
        }
        // The floor's top is at the tray's origin, height 1, and the walls rise 0.12 above it. The
        // boxes are 0.1 wide and start 0.01 above what they land on: a and b over the floor at
        // 1.06, c over b at 1.17.
        Wall(new Vector3(0f, -0.02f, 0f), new Vector3(0.8f, 0.04f, 0.6f));
        Wall(new Vector3(0.41f, 0.06f, 0f), new Vector3(0.02f, 0.12f, 0.6f));
        Wall(new Vector3(-0.41f, 0.06f, 0f), new Vector3(0.02f, 0.12f, 0.6f));
        Wall(new Vector3(0f, 0.06f, 0.31f), new Vector3(0.8f, 0.12f, 0.02f));
        Wall(new Vector3(0f, 0.06f, -0.31f), new Vector3(0.8f, 0.12f, 0.02f));
        var trayBody = tray.AddComponent<RigidBody>();
        trayBody.IsKinematic = true;
        var items = new[] { f.Box("a", new Vector3(-0.2f, 1.06f, 0f), 0.1f), f.Box("b", new Vector3(0.2f, 1.06f, 0.1f), 0.1f), f.Box("c", new Vector3(0.2f, 1.17f, 0.1f), 0.1f) };
        // As children of the tray, the items have a LocalPosition that is their place in it, which
        // is what SlideAndCheck compares.
        foreach (var item in items) item.Transform.SetParent(tray.Transform);
        return (tray, items);
    }

    /// <summary>Slides the tray 7 m in 0.3 s; every item keeps its place in it, seen after every frame.</summary>
    private static void SlideAndCheck(PhysicsFixture f, SceneObject tray, RigidBody[] items)
    {
        var local = items.Select(i => i.Transform.LocalPosition).ToArray();
        // From (0, 1, 0) the way is about 7.2 m, so the tray averages 24 m/s. The 21 frames below
        // have to outlast the tween, which the last assertion confirms; a longer tween needs more
        // frames.
        var tween = tray.Transform.TweenMove(new Vector3(-6f, 1f, 4f), 0.3f);
        for (var frame = 0; frame < 21; frame++)
        {
            f.Step();
            for (var i = 0; i < items.Length; i++)
                Assert.True(Vector3.Distance(local[i], items[i].Transform.LocalPosition) < 0.02f,
                    $"{items[i].Name} moved from {local[i]} to {items[i].Transform.LocalPosition} in the tray");
        }
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var f = new PhysicsFixture();
        var item = f.Box("item", new Vector3(0f, 5f, 0f));
        f.Step();
        Assert.False(item.IsSleeping);
        // Put to sleep in mid-air: with nothing under it, the body must still stay asleep through
        // ten steps, and it falls again only after WakeUp.
        item.Sleep();
        f.Step(10);
        Assert.True(item.IsSleeping);
        var y = item.Transform.Position.Y;
        item.WakeUp();
        f.Step(10);
        Assert.False(item.IsSleeping);
        Assert.True(item.Transform.Position.Y < y);
    }

    [Fact]
    public void Manual_stepping_when_automatic_simulation_is_off()
    {
        using var f = new PhysicsFixture();
        var item = f.Box("item", new Vector3(0f, 5f, 0f));
        f.Host.Physics.AutoSimulate = false;
        f.Step(10);
        // The host's frames still run but must not move the body at all, hence the exact
        // comparison. The direct call to Step then advances the world by one fixed step.
        Assert.Equal(5f, item.Transform.Position.Y);
        f.World.Step(f.Host.Time.FixedDeltaTime);
        Assert.True(item.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Centre_of_mass_and_world_shape_follow_centre_scale_and_rotation()
    {
        using var f = new PhysicsFixture();
        // The centre is offset so that scale and rotation both show in the result: (0, 0.5, 0)
        // becomes (0, 1, 0), then (-1, 0, 0), and is added to the position (1, 2, 3).
        var item = f.Body<BoxCollider>("item", new Vector3(1f, 2f, 3f), b => (b.Size, b.Center) = (new Vector3(0.2f), new Vector3(0f, 0.5f, 0f)));
        item.UseGravity = false;
        item.Transform.LocalScale = new Vector3(2f);
        item.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var trigger = item.SceneObject.AddComponent<SphereCollider>();
        (trigger.IsTrigger, trigger.Center) = (true, new Vector3(5f, 0f, 0f)); // triggers carry no mass
        f.Step();

        var expected = new Vector3(0f, 2f, 3f); // (0, 0.5, 0) scaled by 2, turned a quarter about Z
        Assert.True(Vector3.Distance(expected, item.WorldCenterOfMass) < 1e-4f, item.WorldCenterOfMass.ToString());
        var shape = item.GetComponent<BoxCollider>()!.WorldShape;
        Assert.Equal(new Vector3(0.4f), shape.Size);
        Assert.True(Vector3.Distance(expected, shape.World.Translation) < 1e-4f);
        Assert.False(shape.IsStatic);
        // The trigger is registered in the world like the box, although it adds nothing to the
        // mass.
        Assert.Equal(2, f.World.Colliders.Count);

        trigger.IsTrigger = false;
        f.Step();
        // The sphere's centre, 5 along X, scales to 10 and turns to point up, so it lies at height
        // 12. Counting it pulls the centre of mass up from 2 towards 12.
        Assert.True(item.WorldCenterOfMass.Y > 2.5f, item.WorldCenterOfMass.ToString()); // the sphere now counts
    }

    [Fact]
    public void Non_finite_values_are_logged_once_and_the_world_goes_on()
    {
        using var f = new PhysicsFixture();
        var broken = f.Box("broken", new Vector3(0f, 5f, 0f));
        var healthy = f.Box("healthy", new Vector3(3f, 5f, 0f));
        // This step comes before the bad values so that the body has a finite pose to go back to.
        f.Step();
        broken.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        broken.GetComponent<BoxCollider>()!.Size = new Vector3(float.NaN);
        f.Step(10);

        // The bad values are met over ten steps, yet each may be logged only once.
        Assert.Single(f.LogSink.Entries, e => e.Message.Contains("'broken' has a non-finite position", StringComparison.Ordinal));
        Assert.Single(f.LogSink.Entries, e => e.Message.Contains("BoxCollider on 'broken' has a non-finite size", StringComparison.Ordinal));
        Assert.True(float.IsFinite(broken.Transform.Position.X)); // back at the body's pose
        Assert.True(healthy.Transform.Position.Y < 4.9f);
        // Velocity refuses a non-finite value at once, whereas the position and size set above are
        // accepted without an exception and end up in the log.
        Assert.Throws<ArgumentOutOfRangeException>(() => healthy.Velocity = new Vector3(float.NaN));
    }
}
