using System.Numerics;

namespace Vantrel.Engine;

/// <summary>The project's physics settings from the build list; a setting the file leaves out is null and left as it is.</summary>
public sealed record PhysicsSettings(bool? QueriesHitTriggers = null, Vector3? Gravity = null)
{
    public void ApplyTo(PhysicsWorld physics)
    {
        if (QueriesHitTriggers is { } queriesHitTriggers) physics.QueriesHitTriggers = queriesHitTriggers;
        if (Gravity is { } gravity) physics.Gravity = gravity;
    }
}
