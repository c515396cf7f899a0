namespace Vantrel.Engine;

/// <summary>Base of the box, sphere and capsule colliders. (Placeholder until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    [Designer] public bool IsTrigger;
}

/// <summary>
/// Trigger notifications, delivered to every component on a trigger collider's object that implements it:
/// enter, stay (every physics step while overlapping) and exit, with the other collider.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other)
    {
    }

    void OnTriggerStayed(Collider other)
    {
    }

    void OnTriggerExited(Collider other)
    {
    }
}
