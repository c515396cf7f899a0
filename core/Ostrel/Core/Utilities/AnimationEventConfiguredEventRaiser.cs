using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>Invokes a configured event (safely) on an animation event.</summary>
[ContentType]
public sealed class AnimationEventConfiguredEventRaiser : AnimationEventListenerBase
{
    [Designer] private ConfiguredEvent _event = new();

    protected override void Callback() => _event.Invoke();
}
