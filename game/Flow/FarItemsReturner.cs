using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel;

/// <summary>
/// While a suitcase is inspected, returns each of its items that is farther than <c>_farDistance</c> from the drop
/// point, checked once per frame after the updates.
/// </summary>
[ContentType]
public sealed class FarItemsReturner : Component
{
    [Designer, NotNegative] private float _farDistance = 10f;
    [Inject] private ItemsReturner _itemsReturner = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private TickStreams _ticks = null!;
    [Inject] private EngineLog _log = null!;
    // One after-updates subscription for the level, checking only while an inspection is watched.
    private bool _watching;

    // The watched items of the current inspection, taken when it starts.
    private readonly List<Transform> _items = new(32);

    protected override void OnStarted()
    {
        _signalBus.SubscribeScoped<InspectionStartedSignal>(StartWatching).AddTo(this);
        _signalBus.SubscribeScoped<InspectionEndingSignal>(_ => StopWatching()).AddTo(this);
        _ticks.AfterUpdates.Subscribe(this, static (_, self) =>
        {
            if (self._watching) self.CheckDistances();
        }).AddTo(this);
    }

    protected override void OnDestroyed() => StopWatching();

    private void StartWatching(InspectionStartedSignal signal)
    {
        StopWatching();
        _items.Clear();
        var items = signal.Suitcase.Items;
        for (var i = 0; i < items.Count; i++) _items.Add(items[i].Transform);
        _watching = true;
    }

    private void StopWatching() => _watching = false;

    private void CheckDistances()
    {
        var farDistance = _farDistance;
        var dropPoint = _itemsReturner.DropPoint;
        var limit = farDistance * farDistance;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.Exists()) continue;
            if ((item.Position - dropPoint).LengthSquared() <= limit) continue;
            _log.Info("[FarItemsReceiver] Returning item: '" + item.SceneObject.Name + "'", item.SceneObject);
            _itemsReturner.ReturnItem(item.SceneObject);
        }
    }
}
