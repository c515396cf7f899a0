using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel;

/// <summary>Clears the level's <see cref="Scorch"/> (on the same object) when an inspection ends, so that a blast's mark stays for the rest of its inspection only.</summary>
[ContentType]
public sealed class InspectionScorch : Component
{
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private EngineLog _log = null!;

    protected override void OnStarted()
    {
        if (!TryGetComponent<Scorch>(out var scorch))
        {
            _log.Error($"InspectionScorch: '{SceneObject.Name}' has no Scorch.", SceneObject);
            return;
        }
        _signalBus.GetStream<InspectionEndedSignal>().Subscribe(scorch, static (_, s) => s.Clear()).AddTo(this);
    }
}
