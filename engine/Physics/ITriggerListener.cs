namespace Vantrel.Engine;

/// <summary>
/// Trigger notifications, delivered to every enabled component on a trigger collider's object that implements it:
/// enter, stay (every physics step while overlapping) and exit, with the other collider. Components on the other
/// collider's object receive the same calls with the trigger as the other collider, unless that collider is a
/// trigger itself (it then reports on its own).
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
