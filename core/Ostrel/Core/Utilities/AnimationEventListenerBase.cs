using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>Listens to one animation event name of a relay exactly while enabled.</summary>
public abstract class AnimationEventListenerBase : Component
{
    [Designer, Required] protected AnimationEventsRetranslator _animationEventsRetranslator = null!;
    [Designer] protected string _animationEventName = "";

    // One delegate per listener, so that removal finds the registered one and enabling allocates nothing.
    private Action? _callback;

    protected override void OnEnabled() =>
        _animationEventsRetranslator.AddListener(_animationEventName, _callback ??= Callback);

    protected override void OnDisabled() =>
        _animationEventsRetranslator.RemoveListener(_animationEventName, _callback ??= Callback);

    /// <summary>Reacts to the animation event.</summary>
    protected abstract void Callback();
}
