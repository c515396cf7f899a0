using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.ConfiguredEvents;

/// <summary>Invokes a configured event on demand; <see cref="Do"/> is meant as an editor button too.</summary>
[ContentType]
public sealed class DoInvokeConfiguredEvent : Component
{
    [Designer] private ConfiguredEvent _event = new();

    public void Do() => _event.Invoke();
}
