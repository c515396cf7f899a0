using Vantrel.Engine;

namespace Vantrel.ItemsTypes;

/// <summary>Hands an item's rigid body to a tween and back: kinematic without gravity or colliders, then physical again.</summary>
public static class ItemBodyExtensions
{
    /// <summary>Makes the body kinematic, without gravity, and disables the colliders on its own object.</summary>
    public static void HoldForTween(this RigidBody body)
    {
        body.IsKinematic = true;
        body.UseGravity = false;
        body.SceneObject.SetCollidersEnabled(false);
    }

    /// <summary>Makes the body dynamic with gravity again and enables the colliders on its own object.</summary>
    public static void ReleaseToPhysics(this RigidBody body)
    {
        body.IsKinematic = false;
        body.UseGravity = true;
        body.SceneObject.SetCollidersEnabled(true);
    }

    /// <summary>Enables or disables every collider on the object itself; colliders of child objects are left alone.</summary>
    public static void SetCollidersEnabled(this SceneObject sceneObject, bool enabled)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider collider && !collider.IsDestroyed) collider.Enabled = enabled;
    }
}
