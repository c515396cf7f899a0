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

    public ItemReceiverType Type => _type;

    /// <summary>Each received item.</summary>
    public Observable<SceneObject> Received => _received;

    [Inject]
    public void Construct(Selector selector) => _selector = selector;

    void ITriggerListener.OnTriggerEntered(Collider other) => TryReceive(other);

    void ITriggerListener.OnTriggerStayed(Collider other) => TryReceive(other);

    private bool TryReceive(Collider collider)
    {
        var candidate = collider.SceneObject;
        if (_selector is not null && ReferenceEquals(candidate, _selector.CurrentSelected.CurrentValue)) return false;
        _received.OnNext(candidate);
        Log.Info("[" + SceneObject.Name + "] Item '" + candidate.Name + "' received!", candidate);
        return true;
    }

    protected override void OnDestroyed() => _received.Dispose();
}
