using System.Numerics;
using Core;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;

namespace Vantrel;

/// <summary>
/// Makes items jump back to the drop point: a missed item at once, and at the end of each inspection every rightly
/// approved item, one after another, before the suitcase closes and <see cref="InspectionEndedSignal"/> is fired.
/// </summary>
[ContentType]
public sealed class ItemsReturner : Component
{
    private const float JumpPower = 1f;
    private const float ReturnInterval = 0.1f;
    private const float CloseDelay = 1.0f;
    private const float EndedAfterClose = 0.5f;

    [Designer, Required] private Transform _dropPoint = null!;
    [Designer, NotNegative] private float _duration;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private EngineLog _log = null!;
    private readonly List<SceneObject> _itemsToReturn = new(32);

    // The jump now carrying each item; a newer return of the same item replaces it.
    private readonly Dictionary<SceneObject, Tween> _jumps = new(16);
    private readonly Action<SceneObject> _returnItem;
    private readonly Action<RigidBody> _landed;
    private readonly Action<Suitcase> _inspectionEnded;

    public ItemsReturner()
    {
        _returnItem = ReturnItem;
        _landed = Landed;
        _inspectionEnded = InspectionEnded;
    }

    /// <summary>The drop point's current world position.</summary>
    public Vector3 DropPoint => _dropPoint.Position;

    protected override void OnStarted()
    {
        _signalBus.SubscribeScoped<ItemMissedSignal>(s => ReturnItem(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<InspectionStartedSignal>(_ => _itemsToReturn.Clear()).AddTo(this);
        _signalBus.SubscribeScoped<ItemApprovedRightSignal>(s => _itemsToReturn.Add(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<InspectionEndingSignal>(WindUp).AddTo(this);
    }

    /// <summary>
    /// Makes the item jump along one arc to the drop point, kinematic and without its colliders, and gives it back to
    /// physics when it lands. A return of an item that is still jumping starts from where it is and replaces that jump.
    /// </summary>
    public void ReturnItem(SceneObject item)
    {
        if (!item.Exists()) return;
        var body = item.GetComponent<RigidBody>();
        if (body is null)
        {
            _log.Error($"ItemsReturner: item '{item.Name}' has no rigid body to return.", item);
            return;
        }
        body.HoldForTween();
        if (_jumps.Remove(item, out var running)) running.Kill();
        var jump = body.Transform.TweenJump(DropPoint, JumpPower, 1, _duration);
        _jumps[item] = jump;
        jump.OnComplete(_landed, body);
    }

    private void Landed(RigidBody body)
    {
        _jumps.Remove(body.SceneObject);
        body.ReleaseToPhysics();
    }

    private void WindUp(InspectionEndingSignal signal)
    {
        var suitcase = signal.Suitcase;
        var n = _itemsToReturn.Count;
        for (var i = 0; i < n; i++)
        {
            var item = _itemsToReturn[i];
            if (item.Exists()) item.SetActive(true);
            CoroutineRunner.CallWithDelay(i * ReturnInterval, _returnItem, item);
        }
        var closeDelay = n * ReturnInterval + CloseDelay;
        CoroutineRunner.CallWithDelay(closeDelay, static suitcase =>
        {
            if (suitcase.Exists()) suitcase.Close(false);
        }, suitcase);
        CoroutineRunner.CallWithDelay(closeDelay + EndedAfterClose, _inspectionEnded, suitcase);
        _itemsToReturn.Clear();
    }

    private void InspectionEnded(Suitcase suitcase)
    {
        // The runner outlives the level; a level that has been unloaded meanwhile gets no signal.
        if (this.Exists()) _signalBus.Fire(new InspectionEndedSignal(suitcase));
    }
}
