using Jitter2;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Jitter bodies kept in their world for the rigid bodies that join it: a body that leaves parks its Jitter body here
/// (without shapes, asleep: the step passes it by) instead of removing it, and a body that joins takes one, so that
/// play makes no new ones. A scene's load reserves as many as its bodies outside the world will want.
/// </summary>
internal sealed class JitterBodyPool
{
    private readonly Stack<JBody> _parked = new(128);

    /// <summary>A parked body, awake, or a new one when none is left. Its settings are for the taker to set.</summary>
    public JBody Take(World world)
    {
        if (_parked.Count == 0) return Create(world);
        var body = _parked.Pop();
        JitterInternals.WakeNow(world, body);
        return body;
    }

    /// <summary>
    /// Parks a body whose shapes are gone, at rest where a new body starts and without a tag; a body that still
    /// touches anything is removed from the world instead.
    /// </summary>
    public void Park(World world, JBody body)
    {
        if (body.Shapes.Count > 0 || body.Connections.Count > 0 || body.Island.Bodies.Count != 1)
        {
            world.Remove(body);
            return;
        }
        body.Tag = null;
        body.EnableCcd = false; // leaves Jitter's list of swept bodies, to join it at its end as a new body would
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        world.ForceSleepIsland(body.Island); // also clears its queued forces
        body.Data.DeltaVelocity = JVector.Zero;
        body.Data.DeltaAngularVelocity = JVector.Zero;
        _parked.Push(body);
    }

    /// <summary>Makes bodies until at least <paramref name="count"/> are parked.</summary>
    public void Reserve(World world, int count)
    {
        while (_parked.Count < count) Park(world, Create(world));
    }

    /// <summary>A new body, its contact sets grown ahead.</summary>
    public static JBody Create(World world)
    {
        var body = world.CreateRigidBody();
        JitterCapacity.SizeBody(body);
        return body;
    }

    public void Clear() => _parked.Clear();
}
