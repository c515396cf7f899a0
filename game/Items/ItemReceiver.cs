using R3;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// A drop zone: reports every object whose collider enters or stays in its trigger, on every physics step,
/// unless the selector holds it.
/// </summary>
[ContentType]
public sealed partial class ItemReceiver : Component, ITriggerListener
{
    [Designer] private ItemReceiverType _type;
    private Selector? _selector;
    private readonly Subject<SceneObject> _received = new();

    // The received line per item: a resting item is reported on every physics step.
    private readonly Dictionary<SceneObject, (string Zone, string Item, string Line)> _lines = new();

    public ItemReceiverType Type => _type;

    /// <summary>Each received item.</summary>
    public Observable<SceneObject> Received => _received;

    [Inject] private EngineLog _log = null!;

    [Inject]
    public void Construct(Selector selector) => _selector = selector;

    void ITriggerListener.OnTriggerEntered(Collider other) => TryReceive(other);

    void ITriggerListener.OnTriggerStayed(Collider other) => TryReceive(other);

    private bool TryReceive(Collider collider)
    {
        var candidate = collider.SceneObject;
        if (_selector is not null && ReferenceEquals(candidate, _selector.CurrentSelected.CurrentValue)) return false;
        _received.OnNext(candidate);
        _log.Info(ReceivedLine(candidate), candidate);
        return true;
    }

    /// <summary>Builds the line for <paramref name="item"/> ahead, so that its first report in play allocates nothing.</summary>
    public void PrepareReceivedLine(SceneObject item) => ReceivedLine(item);

    private string ReceivedLine(SceneObject candidate)
    {
        var zone = SceneObject.Name;
        var item = candidate.Name;
        if (_lines.TryGetValue(candidate, out var cached) && ReferenceEquals(cached.Zone, zone) && ReferenceEquals(cached.Item, item))
            return cached.Line;
        var line = "[" + zone + "] Item '" + item + "' received!";
        _lines[candidate] = (zone, item, line);
        return line;
    }

    protected override void OnDestroyed()
    {
        _received.Dispose();
        _lines.Clear();
    }
}
