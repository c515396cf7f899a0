using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Keeps pairs that can never respond out of the narrow phase: a pair without a dynamic body (static, kinematic or
/// both; their contacts would move nothing) and a pair with a trigger shape (triggers never push).
/// </summary>
internal sealed class ContactPairFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA?.MotionType != MotionType.Dynamic && bodyB?.MotionType != MotionType.Dynamic) return false;
        if (!MayHaveTrigger(bodyA) && !MayHaveTrigger(bodyB)) return true;
        return physics.ColliderOf(a) is not { AppliedTrigger: true } && physics.ColliderOf(b) is not { AppliedTrigger: true };
    }

    private static bool MayHaveTrigger(JBody? body) => body?.Tag switch
    {
        RigidBody rb => rb.TriggerShapeCount > 0,
        Collider c => c.AppliedTrigger,
        _ => false,
    };
}
