/*
 * Tests CharacterMover, which steers a NavAgent to a point or a transform, feeds the animator's
 * speed float and turns a standing character. Walker builds a character in code; the tests set
 * destinations and look settings on its mover, step the host and read back position, yaw, animator
 * value and markers. A marker is a root scene object the mover creates for a point destination; it
 * is moved for the next point and goes away when the mover follows a transform, is cleared or is
 * destroyed. The last test loads a similar character from a scene file, with an obstacle in its
 * way.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Core;
using Vantrel.Tests.Engine;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Game.Flow;

public class CharacterMoverTests
{
    private sealed class Character
    {
        public required SceneObject Root;
        public required NavAgent Agent;
        public required Animator Animator;
        public required CharacterMover Mover;
    }

    private static Character Walker(Vector3 position)
    {
        var root = new SceneObject("Passenger");
        root.Transform.Position = position;
        var agent = root.AddComponent<NavAgent>();
        // Distances and waits in the tests rest on this speed: 2 units take at least 1 s, 8 units
        // at least 4 s.
        agent.Speed = 2f;
        // The animator sits on a child while agent and mover sit on the root, so the mover has to
        // find it below itself.
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddFloat(CharacterMover.SpeedParameter).AddState("Idle");
        var mover = root.AddComponent<CharacterMover>();
        return new Character { Root = root, Agent = agent, Animator = animator, Mover = mover };
    }

    private static int Markers(HostFixture f)
    {
        var count = 0;
        foreach (var root in f.Scene.Roots)
            if (root.Exists() && root.Name == CharacterMover.DestinationPointName)
                count++;
        return count;
    }

    /// <summary>
    /// Yaw in degrees. A character faces -Z at 0, so facing +Z reads 180 and +X reads 270.
    /// </summary>
    private static float Yaw(Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// Operations: P = SetDestination(position), T = SetDestination(transform, false), C = ClearDestination().
    /// Expected after each: the marker count and the state (n = none, m = own marker, t = following the transform).
    /// A marker exists only while it is the destination.
    /// </summary>
    [Theory]
    [InlineData("P", "1m")]
    [InlineData("PP", "1m 1m")]
    [InlineData("TP", "0t 1m")]
    [InlineData("PT", "1m 0t")]
    [InlineData("PC", "1m 0n")]
    [InlineData("PTPC", "1m 0t 1m 0n")]
    [InlineData("CTC", "0n 0t 0n")]
    public void The_mover_switches_between_its_three_states_and_owns_at_most_one_marker(string operations, string expected)
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        var target = new SceneObject("Door").Transform;
        target.Position = new Vector3(0, 0, -3f);
        f.Step();
        var results = new List<string>();
        foreach (var op in operations)
        {
            switch (op)
            {
                // The x grows with the number of finished operations, so in PTPC the two points
                // are at 1 and 3 and the second differs from the first.
                case 'P': c.Mover.SetDestination(new Vector3(results.Count + 1f, 0, 0)); break;
                case 'T': c.Mover.SetDestination(target, false); break;
                case 'C': c.Mover.ClearDestination(); break;
            }
            f.Step();
            // Order matters: no destination at all comes first, then the mover's own marker, and
            // what is left is a transform handed in. For PT the list becomes 1m, then 0t, as the
            // marker is given up.
            var state = c.Mover.Destination is null ? "n" : c.Mover.DestinationCreated ? "m" : "t";
            results.Add(Markers(f) + state);
        }
        Assert.Equal(expected, string.Join(" ", results));
        // The mover may let go of the transform it was handed but must not destroy or move it.
        Assert.False(target.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, -3f), target.Position);
    }

    [Fact]
    public void Setting_a_point_twice_moves_the_same_marker_which_the_agent_walks_to()
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        c.Mover.SetDestination(new Vector3(1f, 0, 0));
        var marker = c.Mover.Destination;
        c.Mover.SetDestination(new Vector3(0, 0, -2f));
        Assert.Same(marker, c.Mover.Destination);
        Assert.Equal(new Vector3(0, 0, -2f), marker!.Position);
        Assert.Null(marker.Parent);
        f.StepSeconds(3f);
        Assert.True(c.Agent.HasArrived);
        Assert.Equal(-2f, c.Root.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void A_followed_transform_is_reread_every_frame_and_the_speed_float_is_damped()
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        var guide = new SceneObject("Guide").Transform;
        guide.Position = new Vector3(0, 0, -4f);
        c.Mover.SetDestination(guide, false);
        f.Step();
        // One frame in, the damped float has left 0 but is still short of the agent's speed of 2.
        var first = c.Animator.GetFloat(CharacterMover.SpeedParameter);
        Assert.InRange(first, 0.01f, 1.9f);
        f.StepSeconds(0.5f);
        // At most about 1 of the 4 units is covered by now, so the agent still walks at full speed
        // and the float has caught up.
        Assert.Equal(2f, c.Animator.GetFloat(CharacterMover.SpeedParameter), 0.05f);

        // SetDestination isn't called again; the new position must be picked up from the transform
        // itself.
        guide.Position = new Vector3(3f, 0, -4f);
        f.StepSeconds(5f);
        Assert.True(Vector3.Distance(new Vector3(3f, 0, -4f), c.Root.Transform.Position) < 1e-2f);
        Assert.True(c.Animator.GetFloat(CharacterMover.SpeedParameter) < 0.01f);
    }

    [Fact]
    public void ClearDestination_stops_the_character_where_it_stands_and_leaves_no_marker()
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        c.Mover.SetDestination(new Vector3(0, 0, -10f));
        c.Mover.SetLookDirection(Vector3.UnitX);
        // The goal is 10 units off and 1 s covers at most 2, so the character is stopped in the
        // middle of its walk.
        f.StepSeconds(1f);
        c.Mover.ClearDestination();
        var stop = c.Root.Transform.Position;
        f.StepSeconds(1f);
        Assert.Equal(stop, c.Root.Transform.Position);
        Assert.Equal(0, Markers(f));
        Assert.Equal(Vector3.Zero, c.Mover.LookDirection);
        Assert.Null(c.Mover.Destination);

        c.Mover.SetDestination(new Vector3(0, 0, -10f));
        Assert.Equal(1, Markers(f));
        c.Root.Destroy(); // the marker goes with its mover
        f.Step();
        Assert.Equal(0, Markers(f));
    }

    [Fact]
    public void A_destroyed_destination_is_absent_and_a_destroyed_own_marker_is_replaced()
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        var guide = new SceneObject("Guide");
        guide.Transform.Position = new Vector3(0, 0, -1f);
        c.Mover.SetDestination(guide.Transform, true);
        f.Step();
        // The mover was given this transform, so the next frames must treat the destroyed object
        // as no destination and log no error.
        guide.Destroy();
        f.StepSeconds(2f);
        Assert.Equal(0, f.LogSink.Entries.Count(e => e.Level == LogLevel.Error));

        c.Mover.SetDestination(new Vector3(2f, 0, 0));
        // Removes the marker behind the mover's back. The next SetDestination must make a new one
        // instead of moving the destroyed one.
        c.Mover.Destination!.SceneObject.Destroy();
        f.Step();
        c.Mover.SetDestination(new Vector3(0, 0, 2f));
        Assert.True(c.Mover.Destination.Exists());
        f.StepSeconds(3f);
        Assert.Equal(2f, c.Root.Transform.Position.Z, 1e-3f);
        Assert.Equal(1, Markers(f));
    }

    [Theory]
    [InlineData("target", 270f)]           // faces the target on the +X side, whatever its height
    [InlineData("destroyed target", 180f)] // falls back to the designer's look direction (+Z)
    [InlineData("short direction", 0f)]    // squared length 0.0081: no turn
    [InlineData("zero direction", 0f)]
    public void A_standing_character_turns_to_its_look_target_or_a_long_enough_look_direction(string setting, float expectedYaw)
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        var target = new SceneObject("Officer");
        target.Transform.Position = new Vector3(5f, 3f, 0f);
        // There is no case for the zero direction: the mover keeps the look settings it was
        // created with.
        switch (setting)
        {
            case "target":
                c.Mover.SetLookTarget(target.Transform);
                break;
            case "destroyed target":
                // Writes both fields directly, as a loaded scene would, so that a target and a
                // direction are present together.
                c.Mover.With("_lookTarget", target.Transform).With("_lookDirection", Vector3.UnitZ);
                target.Destroy();
                break;
            case "short direction":
                c.Mover.SetLookDirection(new Vector3(0.09f, 0, 0));
                break;
        }
        f.StepSeconds(2f);
        Assert.Equal(expectedYaw, Yaw(c.Root.Transform), 1f);
    }

    [Fact]
    public void A_walking_character_is_not_turned_toward_its_look_direction()
    {
        using var f = new HostFixture();
        var c = Walker(Vector3.Zero);
        // With the agent's own turning off, a change of yaw here has to come from the mover.
        c.Agent.UpdateRotation = false;
        c.Mover.SetDestination(new Vector3(0, 0, -8f));
        c.Mover.SetLookDirection(Vector3.UnitX);
        f.StepSeconds(1f);
        Assert.Equal(0f, Yaw(c.Root.Transform), 0.01f);
        // The 8 units take at least 4 s, so after 1 s it was still walking; after 7 s it stands,
        // and has turned to +X.
        f.StepSeconds(6f);
        Assert.Equal(270f, Yaw(c.Root.Transform), 1f);
    }

    [Fact]
    public void A_character_with_its_agent_and_an_obstacle_loads_from_a_scene_file()
    {
        GameContentTypes.RegisterAll();
        using var f = new ContentFixture()
            .Write("Animation/Soldier.asset.json", File.ReadAllText(Path.Combine(ContentStore.FindDefaultRoot(), "Animation/Soldier.asset.json")))
            .Write("Scenes/Level.scene.json", """
                { "objects": [
                  { "name": "Booth", "position": [0, 0, -3], "rotation": [0, 30, 0], "components": [
                      { "type": "NavObstacle", "fields": { "Center": [0, 1, 0], "Size": [2, 2, 1.5] } } ] },
                  { "id": "officer", "name": "Officer", "position": [4, 0, 0] },
                  { "name": "Soldier", "components": [
                      { "type": "NavAgent", "fields": { "Speed": 2.5, "Acceleration": 10, "AngularSpeed": 240, "StoppingDistance": 0.2, "Radius": 0.35 } },
                      { "type": "CharacterMover", "fields": { "_lookTarget": { "ref": "officer" }, "_lookDirection": [0, 0, 1] } } ],
                    "children": [ { "name": "Model", "components": [
                      { "type": "Animator", "fields": { "ControllerAsset": { "asset": "Animation/Soldier" } } } ],
                      "children": [ { "name": "Body" } ] } ] }
                ] }
                """);
        f.Open("Scenes/Level");
        var scene = f.Host.Scenes.LoadImmediately(0);
        var soldier = scene.Roots.Single(r => r.Name == "Soldier");
        var mover = soldier.GetComponent<CharacterMover>()!;
        var agent = soldier.GetComponent<NavAgent>()!;
        Assert.Equal(0.35f, agent.Radius);
        Assert.Same(scene.Roots.Single(r => r.Name == "Officer").Transform, mover.LookTarget);

        // The booth at z = -3 lies across the straight line to this point, so the path has to lead
        // around it.
        mover.SetDestination(new Vector3(0, 0, -6f));
        // 300 frames are 5 s, up to 12.5 units at speed 2.5, which leaves room for the detour.
        for (var i = 0; i < 300; i++) f.Host.Frame(1f / 60f);
        Assert.True(agent.HasArrived);
        // The agent stops at its StoppingDistance, so 0.2 of the path is left; the straight-line
        // distance can't be longer than the path, hence the upper bound of 0.201.
        Assert.Equal(0.2f, agent.RemainingDistance, 1e-3f);
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, -6f), soldier.Transform.Position), 0.1f, 0.201f);
        Assert.Equal("Idle", soldier.GetComponentInChildren<Animator>()!.CurrentStateName);
        Assert.Equal(0, f.Log.Entries.Count(e => e.Level >= LogLevel.Warning));
    }
}
