using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vantrel.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Bench.Level;

/// <summary>
/// The floor of a physics step: a raw Jitter2 world built from the bodies of a running world (the same shapes, poses,
/// motion types, masses, coefficients, velocities and awake states) with our world settings and no filter of ours.
/// Stock, it keeps Jitter's own pair table (16,384 slots, every one walked each step); with
/// <c>ourPairTable</c> it starts that table as our worlds do (<see cref="PairTableSize"/>).
/// </summary>
internal static class RawMirror
{
    /// <summary>Builds the mirror and returns the median time of its steps 2 to 6 (the first finds the contacts).</summary>
    public static double MedianStepMicroseconds(World source, bool ourPairTable = false)
    {
        using var mirror = Build(source, ourPairTable);
        var times = new double[5];
        mirror.Step(LevelBenchmark.Step, multiThread: false);
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            mirror.Step(LevelBenchmark.Step, multiThread: false);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    public static World Build(World source, bool ourPairTable = false)
    {
        var mirror = PhysicsWorld.CreateWorld(PhysicsWorld.DefaultGravity, filter: null);
        if (ourPairTable) PairTableSize.Apply(mirror);
        foreach (var body in source.RigidBodies)
        {
            if (ReferenceEquals(body, source.NullBody) || body.Shapes.Count == 0) continue;
            var copy = mirror.CreateRigidBody();
            foreach (var shape in body.Shapes) copy.AddShape(Clone(shape), MassInertiaUpdateMode.Preserve);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.MotionType = body.MotionType;
            if (body.MotionType != MotionType.Static)
            {
                copy.SetMassInertia(body.Mass);
                copy.AffectedByGravity = body.AffectedByGravity;
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.Damping = body.Damping;
            copy.EnableCcd = body.EnableCcd;
            copy.SetActivationState(body.IsActive);
        }
        return mirror;
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape transformed => new TransformedShape(Clone(transformed.OriginalShape), transformed.Translation, transformed.Transformation),
        _ => throw new NotSupportedException($"No mirror for a {shape.GetType().Name}."),
    };
}
