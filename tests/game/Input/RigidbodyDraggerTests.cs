/*
 * Drives a dragger and its selector with simulated fingers and checks the resulting body
 * positions, velocities and logged errors. Most tests build their own DragScene, press a finger on
 * an object's screen point, then advance the scene with Step or Drag before looking at the result.
 * Grab is the common start of the tests that need a held item. The plane distance is checked
 * directly on the dragger's static method, and the last test wires a dragger by hand to see what
 * it reports when its settings are missing.
 */
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Tests.Game;
using Xunit;

namespace Vantrel.Tests.Input;

public class RigidbodyDraggerTests
{
    /// <summary>A static wall across the table between the item and the zone, taller than the drag plane.</summary>
    private const string Wall = """
        { "name": "Wall", "position": [0, 1.5, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 2, 3] } } ] }
        """;

    /// <summary>
    /// Starts a drag with finger 0. The step between press and check lets the scene process the
    /// press, and the check makes a failed pick show up here instead of as a puzzling failure later
    /// in the drag.
    /// </summary>
    private static void Grab(DragScene s)
    {
        s.Host.Fingers.Press(0, s.ScreenOf(s.Item));
        s.Step();
        Assert.Same(s.Item.GetComponent<RigidBody>(), s.Dragger.DraggedBody);
    }

    /// <summary>
    /// Both cases drag the item to x = 1.3, beyond a wall that spans x from -0.1 to 0.1. As a
    /// trigger it arrives; as a solid it must stay on the negative side.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_item_passes_through_other_colliders_only_as_a_trigger_and_is_solid_again_after_release(bool makeTrigger)
    {
        using var s = new DragScene(makeTrigger, extraObjects: Wall);
        var collider = s.Item.GetComponent<BoxCollider>()!;
        Grab(s);
        Assert.Equal(makeTrigger, collider.IsTrigger);

        // The 30 frames move the finger, and the 60 steps after them let the item catch up or
        // settle against the wall, so the ranges below describe a position that no longer depends
        // on the finger's path.
        s.Drag(0, s.ScreenOf(s.Item), s.ScreenOnPlane(1.3f, 0f), frames: 30);
        s.Step(60);
        if (makeTrigger) Assert.InRange(s.Item.Transform.Position.X, 1.2f, 1.4f);
        else Assert.InRange(s.Item.Transform.Position.X, -1f, -0.2f); // pressed against the wall

        s.Host.Fingers.Release(0);
        // Long enough for the item to fall and come to rest. A collider left as a trigger would
        // sink through the table and miss the height range below.
        s.Step(90);
        Assert.False(collider.IsTrigger);
        Assert.Null(s.Dragger.DraggedBody);
        Assert.InRange(s.Item.Transform.Position.Y, 0.6f, 0.7f); // landed on the table, not through it
    }

    [Theory]
    [InlineData("level", 0.6f, 0.4f)]
    [InlineData("tilted", -0.5f, 0.3f)]
    [InlineData("moved during the drag", 0.2f, -0.5f)]
    public void A_finger_at_rest_draws_the_item_to_where_its_ray_meets_the_drag_plane(string setup, float x, float z)
    {
        using var s = new DragScene();
        var plane = s.Find("Drag Plane").Transform;
        if (setup == "tilted") plane.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        Grab(s);
        var finger = s.ScreenOnPlane(x, z);
        // The finger stays down at its last screen point after these 10 frames; no release
        // follows, so the steering goes on for the rest of the test.
        s.Drag(0, s.ScreenOf(s.Item), finger, frames: 10);
        if (setup == "moved during the drag")
        {
            s.Step(60);
            // Only the plane moves here, not the finger, so the same ray now meets the plane at
            // another point. The target further down is worked out from the plane's current
            // position and so covers this case too.
            plane.Position = new Vector3(0, 1.4f, 0);
            var before = s.Item.GetComponent<RigidBody>()!.Velocity;
            s.Step(); // the next physics step already steers toward the moved plane
            Assert.True(s.Item.GetComponent<RigidBody>()!.Velocity.Y > before.Y + 2f);
        }
        s.Step(120);

        var ray = s.Camera.ScreenPointToRay(finger);
        var normal = plane.Up;
        // Solves for the distance along the ray at which it meets the plane: the offset to the
        // plane along the normal, divided by the ray's progress along it. A ray from y = 5
        // straight down to a level plane at y = 1 gives -4 / -1 = 4. It is computed here instead
        // of through RigidbodyDragger, so an error there can't hide itself.
        var target = ray.GetPoint(Vector3.Dot(plane.Position - ray.Origin, normal) / Vector3.Dot(ray.Direction, normal));
        // The item hangs a little short of the target, so the tolerance depends on the drag speed:
        // a higher DragSpeed narrows it.
        var sag = 9.81f / DragScene.DragSpeed; // gravity against the steering gain
        Assert.True(Vector3.Distance(target, s.Item.Transform.Position) < sag + 0.01f,
            $"item at {s.Item.Transform.Position}, target {target}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Release_keeps_the_last_drag_velocity_so_a_flick_throws_and_a_rest_drops(bool flick)
    {
        using var s = new DragScene();
        var body = s.Item.GetComponent<RigidBody>()!;
        Grab(s);
        var lastDrag = Vector3.Zero;
        // Records the velocity only while a body is held, so the value stops changing once the
        // release clears DraggedBody and can be compared with the velocity after it.
        s.Host.PhysicsStepTicks().Subscribe(_ =>
        {
            if (s.Dragger.DraggedBody is not null) lastDrag = body.Velocity; // right after the dragger's step
        });
        var start = s.ScreenOf(s.Item);
        if (flick) s.Drag(0, start, s.ScreenOnPlane(1.2f, 0f), frames: 4);
        else s.Step(120);

        s.Host.Fingers.Release(0);
        s.Step(); // one last drag step, then the release
        var velocityOfLastDrag = lastDrag;
        var horizontal = new Vector2(body.Velocity.X, body.Velocity.Z);
        var dragged = new Vector2(velocityOfLastDrag.X, velocityOfLastDrag.Z);
        // Only X and Z are compared, because gravity changes Y at once. The tolerance is 5 % of
        // the drag speed but at least 0.05: a throw at 4 may differ by 0.2, while a resting item
        // still gets 0.05 instead of zero.
        Assert.True(Vector2.Distance(horizontal, dragged) < 0.05f * MathF.Max(1f, dragged.Length()),
            $"after release {body.Velocity}, last drag {velocityOfLastDrag}");
        s.Step(); // no longer steered: flies on
        if (flick) Assert.True(horizontal.X > 3f && body.Velocity.X > 0.95f * horizontal.X, $"thrown at {body.Velocity}");
        else Assert.True(horizontal.Length() < 0.05f && body.Velocity.Y < 0f, $"dropped at {body.Velocity}");
    }

    [Fact]
    public void A_held_item_destroyed_stops_the_drag_and_its_release_is_quiet()
    {
        using var s = new DragScene();
        Grab(s);
        s.Drag(0, s.ScreenOf(s.Item), s.ScreenOnPlane(0f, 0f), frames: 5);
        // The finger is still down, so the next three steps run the dragger with a destroyed body.
        // The empty error log at the end covers these steps as well as the release.
        s.Item.Destroy();
        s.Step(3);
        Assert.NotNull(s.Dragger.DraggedBody); // still set until the release, but no longer steered

        s.Host.Fingers.Release(0);
        s.Step();
        Assert.Null(s.Dragger.DraggedBody);
        Assert.Null(s.Selector.CurrentSelected.Value);
        Assert.Empty(s.Deselected); // a destroyed item counts as absent
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_marked_object_without_a_rigid_body_is_selected_but_not_dragged()
    {
        // Carries the Selectable marker and a collider but no RigidBody, so it can be picked while
        // the dragger has nothing to steer.
        const string post = """{ "name": "Post", "position": [0.5, 0.8, 0.5], "components": [ { "type": "BoxCollider", "fields": { "Size": [0.3, 0.3, 0.3] } }, { "type": "Selectable" } ] }""";
        using var s = new DragScene(extraObjects: post);
        var postObject = s.Find("Post");
        s.Host.Fingers.Press(0, s.ScreenOf(postObject));
        s.Step();
        Assert.Same(postObject, s.Selector.CurrentSelected.Value);
        Assert.Null(s.Dragger.DraggedBody);
        Assert.False(postObject.GetComponent<BoxCollider>()!.IsTrigger);

        s.Drag(0, s.ScreenOf(postObject), s.ScreenOnPlane(1f, 0f), frames: 10);
        s.Host.Fingers.Release(0);
        s.Step();
        // Exact equality is meant: nothing may have moved the post, not even slightly.
        Assert.Equal(new Vector3(0.5f, 0.8f, 0.5f), postObject.Transform.Position);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Rows hold origin, direction and expected distance to the plane y = 1. In the slanted row the
    /// ray loses 1/√2 of height per unit of length, so the 4 units down from y = 5 take 4√2, about
    /// 5.657.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Rays => new()
    {
        { new Vector3(0, 5, 0), -Vector3.UnitY, 4f },                         // plane ahead
        { new Vector3(2, 5, 1), Vector3.Normalize(new Vector3(1, -1, 0)), 4f * MathF.Sqrt(2f) },
        { new Vector3(0, 5, 0), Vector3.UnitY, -4f },                         // plane behind the origin
        { new Vector3(0, 5, 0), Vector3.UnitX, 0f },                          // parallel: the origin is the target
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void The_distance_to_the_drag_plane_is_signed_and_zero_for_a_parallel_ray(Vector3 origin, Vector3 direction, float expected)
    {
        var plane = new Plane(Vector3.UnitY, -1f); // y = 1
        Assert.Equal(expected, RigidbodyDragger.DistanceToPlane(new Ray(origin, direction), plane), 4);
    }

    [Fact]
    public void Without_a_main_camera_the_selector_camera_still_selects_and_the_drag_reports_once()
    {
        using var s = new DragScene(mainCamera: false);
        // Taken before the selector gets a camera of its own, while the first entry is still the
        // scene's camera.
        var view = s.Host.Cameras.All[0];
        var own = s.Find("Selector");
        own.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
        own.AddComponent<Camera>();
        var at = view.WorldToScreenPoint(s.Item.Transform.Position);
        s.Host.Fingers.Press(0, new Vector2(at.X, at.Y));
        s.Step(30);
        Assert.Same(s.Item, s.Selector.CurrentSelected.Value);
        // The finger is held for 30 steps, so a report on each step would give many messages and
        // fail here.
        Assert.Single(s.Log.Messages(LogLevel.Error), m => m.Contains("found no main camera"));
    }

    [Fact]
    public void A_dragger_without_a_drag_plane_or_a_drag_speed_reports_both()
    {
        using var f = new Vantrel.Tests.Engine.HostFixture();
        var selector = new SceneObject("Selector").AddComponent<Selector>();
        var holder = new SceneObject("Dragger");
        // Kept inactive until Construct has supplied the selector, so that activation finds the
        // dragger wired except for the two settings under test.
        holder.SetActive(false);
        var dragger = GameObjects.HandWired<RigidbodyDragger>(holder);
        dragger.Construct(selector);
        holder.SetActive(true);

        var errors = f.LogSink.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("RigidbodyDragger on 'Dragger' has no drag plane transform; held items are not dragged.", errors);
        Assert.Contains("RigidbodyDragger on 'Dragger': _dragSpeed is 0; it must be a positive number.", errors);
    }
}
