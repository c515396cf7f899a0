using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// The two things Jitter2 does only for what it makes new, done for a shape or body it made before, so that reusing
/// one plays exactly as a new one would:
/// <list type="bullet">
/// <item>Jitter solves the contacts of a group of touching bodies in the order of their shapes' ids and gives a shape
/// its id when the shape is made. A kept shape that joins again gets a new id, so that it sorts where a shape made at
/// that moment would.</item>
/// <item>A new body is awake at once; waking a sleeping one takes effect in the next step, after the shapes added to
/// it now have missed that step's contacts. A parked body that is taken is woken at once, as Jitter wakes the bodies
/// of a group within its step.</item>
/// </list>
/// These members are internal to Jitter; <see cref="JitterMembers"/> names them and checks them when the first world
/// is made.
/// </summary>
internal static class JitterInternals
{
    /// <summary>Gives the shape the next id, as if it were made now.</summary>
    public static void RenewId(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    /// <summary>Wakes a sleeping body alone in its group now, as Jitter's step wakes the bodies of a group.</summary>
    public static void WakeNow(World world, JBody body)
    {
        AddToActiveList(world, body.Island);
        SetIsActive(ref body.Data, true);
        SleepTimeOf(body) = 0f;
        MemRigidBodies(world).MoveToActive(body.Handle);
        Bodies(world).MoveToActive(body);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> MemRigidBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsActive")]
    private static extern void SetIsActive(ref RigidBodyData data, bool active);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(JBody body);
}
