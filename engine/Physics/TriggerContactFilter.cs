/*
 * Answers for each broad-phase pair whether it goes on to contacts: true lets it through, false
 * drops it.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>Keeps trigger shapes out of contact solving: a pair with a trigger never produces contacts.</summary>
internal sealed class TriggerContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (!MayHaveTrigger(a.RigidBody) && !MayHaveTrigger(b.RigidBody)) return true;
        return physics.ColliderOf(a) is not { AppliedTrigger: true } && physics.ColliderOf(b) is not { AppliedTrigger: true };
    }

    /// <summary>
    /// A RigidBody's count only tells that some shape on the body is a trigger, so Filter then
    /// checks the exact colliders; with no trigger on either body it skips those lookups.
    /// </summary>
    private static bool MayHaveTrigger(JBody? body) => body?.Tag switch
    {
        RigidBody rb => rb.TriggerShapeCount > 0,
        Collider c => c.AppliedTrigger,
        _ => false,
    };
}
