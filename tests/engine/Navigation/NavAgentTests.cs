/*
 * Checks how a NavAgent plans and walks around NavObstacle boxes, brakes, turns, and gives way to
 * other agents. Box and Agent place the actors in the fixture's scene, SetDestination plans a
 * path, and the fixture's steps move the agents. WalkUntilArrived drives most of the walks and
 * checks on each frame that the agent's centre is outside the given box. Walking is on the X and Z
 * plane with forward along -Z, and distances depend on the speed and acceleration that Agent sets.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The obstacle is centred on the position, so a size of 2 reaches 1 to either side; yaw is in
    /// degrees.
    /// </summary>
    private static NavObstacle Box(Vector3 position, Vector3 size, float yaw = 0f)
    {
        var obj = new SceneObject("Table");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    /// <summary>
    /// With these values full speed takes 2 / 8 = 0.25 s, or 15 frames, so short walks are mostly
    /// speeding up and braking.
    /// </summary>
    private static NavAgent Agent(Vector3 position, float stoppingDistance = 0f)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.Acceleration = 8f;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Steps until the agent arrives, asserting every frame that it stays out of the obstacle's own box.</summary>
    private static int WalkUntilArrived(HostFixture f, NavAgent agent, NavObstacle? obstacle, int maxFrames = 1200)
    {
        // Returns the number of steps taken, at least 1, as arrival is looked at after a step. The
        // default limit of 1200 frames is 20 s, and running out of it fails the test.
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            f.Step();
            var p = agent.Transform.Position;
            if (obstacle is not null)
                Assert.False(obstacle.GetFootprint(0f).Contains(new Vector2(p.X, p.Z)), $"frame {frame}: inside the obstacle at {p}");
            if (agent.HasArrived) return frame;
        }
        throw new Xunit.Sdk.XunitException($"not arrived; at {agent.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void An_agent_walks_around_a_box_to_its_destination_without_entering_it(float yaw)
    {
        using var f = new HostFixture();
        var table = Box(Vector3.Zero, new Vector3(3f, 1f, 1.2f), yaw);
        var agent = Agent(new Vector3(-3f, 0.5f, 0.1f));
        var destination = new Vector3(3f, 0f, -0.1f);

        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.CornerCount > 1, "the straight line crosses the table, so the path turns");
        // The straight distance is about 6.02, its 0.5 of height included, so the planned way has
        // to be longer than about 5.52.
        Assert.True(agent.RemainingDistance > Vector3.Distance(agent.Transform.Position, destination) - 0.5f);
        f.Step();
        // One frame of acceleration gives 8 / 60, about 0.133, while the desired velocity already
        // has the full speed of 2.
        Assert.Equal(8f / 60f, agent.Velocity.Length(), 1e-3f);
        Assert.Equal(2f, agent.DesiredVelocity.Length(), 1e-3f);

        WalkUntilArrived(f, agent, table);
        var end = agent.Transform.Position;
        // The agent keeps its own height of 0.5, although the destination is at height 0.
        Assert.Equal(0.5f, end.Y);
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(3f, -0.1f)) < 1e-3f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_agent_brakes_and_stops_its_stopping_distance_short(float stoppingDistance)
    {
        using var f = new HostFixture();
        var agent = Agent(Vector3.Zero, stoppingDistance);
        agent.SetDestination(new Vector3(0, 0, -6f));
        WalkUntilArrived(f, agent, null);
        // The walk goes along -Z, hence the minus sign: with a stopping distance of 1.5 it ends at
        // Z = -4.5.
        Assert.Equal(6f - stoppingDistance, -agent.Transform.Position.Z, 1e-3f);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 1e-3f);
        // Another half second shows that the agent stays there and does not creep on to the
        // destination.
        f.Step(30);
        Assert.Equal(6f - stoppingDistance, -agent.Transform.Position.Z, 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void The_agent_turns_toward_its_walk_at_its_angular_speed()
    {
        using var f = new HostFixture();
        var agent = Agent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(20f, 0, 0)); // a quarter turn to the right of forward (-Z)
        f.Step(30);
        // 30 frames are 0.5 s, and 90 degrees a second makes that 45 degrees.
        Assert.Equal(45f, AngleBetween(agent.Transform.Forward, -Vector3.UnitZ), 1f);
        // 40 more frames would allow 60 degrees where 45 are left, so the turn must have ended at
        // the walk's direction and not gone past it.
        f.Step(40);
        Assert.True(AngleBetween(agent.Transform.Forward, Vector3.UnitX) < 0.5f);
    }

    [Fact]
    public void A_disabled_agent_stays_where_it_is_placed_and_walks_on_from_there_when_enabled()
    {
        using var f = new HostFixture();
        var table = Box(Vector3.Zero, new Vector3(2f, 1f, 2f));
        var agent = Agent(new Vector3(-4f, 0, 0));
        agent.SetDestination(new Vector3(4f, 0, 0));
        f.Step(10);
        Assert.Contains(agent, f.Host.Navigation.Agents);
        agent.Enabled = false;
        // Disabling takes the agent out of the navigation world's list, so the steps below neither
        // move it nor push it out of the table.
        Assert.DoesNotContain(agent, f.Host.Navigation.Agents);
        agent.Transform.Position = new Vector3(0.5f, 0, 0.2f); // inside the table
        f.Step(30);
        Assert.Equal(new Vector3(0.5f, 0, 0.2f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.Enabled = true;
        // Gives the agent a second to get out of the table first, because WalkUntilArrived fails
        // on any frame spent inside.
        f.Step(60);
        Assert.False(table.GetFootprint(0f).Contains(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z)));
        WalkUntilArrived(f, agent, table);
    }

    [Fact]
    public void An_enabled_agent_moved_by_something_else_finds_its_way_from_where_it_is()
    {
        using var f = new HostFixture();
        var table = Box(Vector3.Zero, new Vector3(2f, 1f, 2f));
        var agent = Agent(new Vector3(-4f, 0, 3f));
        agent.SetDestination(new Vector3(4f, 0, 3f)); // a straight walk past the table
        // A clear way has one corner, the destination itself.
        Assert.Equal(1, agent.CornerCount);
        f.Step(5);
        // The line from (-4, -3) to (4, 3) runs through the table's centre, so the path planned
        // before no longer serves.
        agent.Transform.Position = new Vector3(-4f, 0, -3f); // now the table is in the way
        WalkUntilArrived(f, agent, table);
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_replans()
    {
        using var f = new HostFixture();
        Box(Vector3.Zero, new Vector3(2f, 1f, 2f));
        var agent = Agent(new Vector3(-4f, 0, 0));
        agent.SetDestination(new Vector3(4f, 0, 0));
        agent.Warp(new Vector3(3f, 0, 3f));
        Assert.Equal(new Vector3(3f, 0, 3f), agent.Transform.Position);
        Assert.Equal(1, agent.CornerCount);
        // From (3, 3) to (4, 0) is 1 across and 3 along, so the root of 10; the old path's length
        // would differ.
        Assert.Equal(MathF.Sqrt(10f), agent.RemainingDistance, 1e-4f);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_ends_beside_it_and_without_a_destination_nothing_moves()
    {
        using var f = new HostFixture();
        var booth = Box(new Vector3(0, 0, -5f), new Vector3(2f, 2f, 2f));
        var agent = Agent(Vector3.Zero);
        // The booth spans Z from -6 to -4, so this point is 0.2 inside its near face and 0.7 from
        // the side at X = 1.
        agent.SetDestination(new Vector3(0.3f, 0, -4.2f)); // nearer the side facing the agent
        WalkUntilArrived(f, agent, booth);
        // The agent's centre ends outside the near face at Z = -4, by its radius and the corner
        // margin.
        Assert.Equal(-4f + agent.Radius + NavigationWorld.CornerMargin, agent.Transform.Position.Z, 1e-3f);

        agent.ResetPath();
        Assert.False(agent.HasDestination);
        // Without a destination, the property gives the agent's own position.
        Assert.Equal(agent.Transform.Position, agent.Destination);
        var at = agent.Transform.Position;
        f.Step(10);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void A_destination_walled_in_has_no_path_and_the_agent_stands_until_the_way_opens()
    {
        using var f = new HostFixture();
        // The four walls overlap at their corners, which closes the square around the destination.
        Box(new Vector3(0, 0, -3f), new Vector3(6f, 1f, 0.5f));
        Box(new Vector3(0, 0, 3f), new Vector3(6f, 1f, 0.5f));
        Box(new Vector3(-3f, 0, 0), new Vector3(0.5f, 1f, 6f));
        var door = Box(new Vector3(3f, 0, 0), new Vector3(0.5f, 1f, 6f));
        var agent = Agent(new Vector3(10f, 0, 0));
        // False tells that no way was found, yet the destination is kept: once the door is gone,
        // the agent sets off without being told again.
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.HasPath);
        f.Step(10);
        Assert.Equal(new Vector3(10f, 0, 0), agent.Transform.Position);
        Assert.False(agent.HasArrived);

        door.SceneObject.SetActive(false); // the way opens
        WalkUntilArrived(f, agent, null);
    }

    [Fact]
    public void An_agent_held_beside_a_taken_destination_walks_onto_it_once_the_other_agent_leaves_it()
    {
        using var f = new HostFixture();
        var point = new Vector3(0, 0, -3f);
        // This agent already stands on the point it is sent to, so the point is taken when the
        // other one sets out.
        var leaving = Agent(point);
        var coming = Agent(new Vector3(0, 0, 3f));
        leaving.SetDestination(point);
        coming.SetDestination(point);
        f.Step(30);
        Assert.True(Vector3.Distance(coming.Transform.Position, point) >= coming.Radius + leaving.Radius - 1e-3f); // held apart

        leaving.SetDestination(new Vector3(6f, 0, -3f));
        // These steps move both agents, so the second is on its way while the first leaves.
        WalkUntilArrived(f, leaving, null);
        WalkUntilArrived(f, coming, null);
        Assert.Equal(point, coming.Transform.Position);
    }

    [Fact]
    public void Agents_sent_to_one_that_keeps_standing_there_stay_beside_it()
    {
        using var f = new HostFixture();
        // Has no destination, and must not be pushed from its place by those who come to it.
        var passenger = Agent(Vector3.Zero);
        var soldiers = new[] { Agent(new Vector3(3f, 0, 0)), Agent(new Vector3(-3f, 0, 0)) };
        foreach (var soldier in soldiers) soldier.SetDestination(Vector3.Zero);
        // 5 s is ample for 3 units at a speed of 2, so the soldiers have had time to reach the
        // passenger.
        f.Step(300);
        Assert.Equal(Vector3.Zero, passenger.Transform.Position);
        foreach (var soldier in soldiers)
            Assert.True(Vector3.Distance(soldier.Transform.Position, Vector3.Zero) >= soldier.Radius + passenger.Radius - 1e-3f);
        // They come from opposite sides and must also keep apart from one another, by two equal
        // radii less a small tolerance.
        Assert.True(Vector3.Distance(soldiers[0].Transform.Position, soldiers[1].Transform.Position) >= 2f * soldiers[0].Radius - 1e-3f);
    }

    /// <summary>
    /// Rounding can bring the dot product of two unit vectors slightly above 1, say 1.0000001, for
    /// which Acos gives NaN; the clamp prevents that.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.RadToDeg;
}
