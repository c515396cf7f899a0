using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Receives named animation events and calls the listeners registered under the name (compared exactly,
/// case-sensitively). A name's entry, once created, is never removed and always begins with a no-op, so a
/// name that was ever registered keeps a non-empty call list.
/// </summary>
[ContentType]
public sealed class AnimationEventsRetranslator : Component
{
    private static readonly Action NoOp = static () => { };

    // Each value is a multicast delegate: invocation runs a snapshot in order, removal takes the last equal call.
    private readonly Dictionary<string, Action> _eventNameToActions = new(StringComparer.Ordinal);

    [Inject] private EngineLog _log = null!;

    /// <summary>The target of animation clips' events, which pass the event name.</summary>
    public void NewEvent(string eventName)
    {
        if (!_eventNameToActions.TryGetValue(eventName, out var actions)) return;
        try
        {
            actions();
        }
        catch (Exception e)
        {
            _log.Exception(e, this);
        }
    }

    /// <summary>Appends a callback to the name's list; the same callback may be added more than once.</summary>
    public void AddListener(string eventName, Action callback)
    {
        _eventNameToActions.TryGetValue(eventName, out var actions);
        _eventNameToActions[eventName] = (actions ?? NoOp) + callback;
    }

    /// <summary>Removes the last occurrence of an equal callback (same method on the same object).</summary>
    public void RemoveListener(string eventName, Action callback)
    {
        if (_eventNameToActions.TryGetValue(eventName, out var actions))
            _eventNameToActions[eventName] = (actions - callback)!;
        else
            _log.Error("There is no " + eventName + " registered before.", this);
    }
}
