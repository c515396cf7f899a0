using System.Numerics;
using Core;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;

namespace Vantrel;

/// <summary>
/// Makes items jump back: a missed item to the drop point at once, and at the end of each inspection every rightly
/// approved item, one after another, into the place where it was packed in its suitcase, before the suitcase closes
/// and <see cref="InspectionEndedSignal"/> is fired.
/// </summary>
/// <remarks>
/// Packed-back items wait at their places, held, until the last of their suitcase has landed, and then go back to
/// physics together: each lies where it lay when the suitcase came, so none lands on another that arrives later,
/// and they settle in the open suitcase as they lay at its opening, instead of piling up under the drop point. When
/// the suitcase closes they are shut in: held in their places under it, they go with it and no zone it passes reports
/// them.
/// </remarks>
[ContentType]
public sealed class ItemsReturner : Component
{
    private const float JumpPower = 1f;
    private const float ReturnInterval = 0.1f;
    private const float CloseDelay = 1.0f;
    private const float EndedAfterClose = 0.5f;
    // How far from its packed place an item may lie at the close and still count as in the suitcase (metres).
    private const float ShutInDistance = 0.25f;

    [Designer, Required] private Transform _dropPoint = null!;
    [Designer, NotNegative] private float _duration;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private EngineLog _log = null!;
    private readonly List<SceneObject> _itemsToReturn = new(32);

    // The jump now carrying each item, and the turn into its packed rotation; a newer return replaces both.
    private readonly Dictionary<SceneObject, Tween> _jumps = new(16);
    private readonly Dictionary<SceneObject, Tween> _turns = new(16);
    // Items being packed back, from the wind-up until their suitcase closes over them.
    private readonly List<Packing> _packing = new(32);
    private readonly Action<SceneObject> _packItem;
    private readonly Action<RigidBody> _landed;
    private readonly Action<Suitcase> _close;
    private readonly Action<Suitcase> _inspectionEnded;

    public ItemsReturner()
    {
        _packItem = PackItem;
        _landed = Landed;
        _close = Close;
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
        StopPacking(item);
        Jump(item, DropPoint, turnTo: null);
    }

    /// <summary>The jump of a packed-back item into its place in its suitcase (the drop point if it has none).</summary>
    private void PackItem(SceneObject item)
    {
        var index = PackingIndex(item);
        if (index < 0) return; // another return took it meanwhile
        var suitcase = _packing[index].Suitcase;
        if (!item.Exists() || !suitcase.Exists() || !TryGetPlace(suitcase, item, out var place, out var localRotation))
        {
            StopPacking(item);
            if (item.Exists()) Jump(item, DropPoint, turnTo: null);
            return;
        }
        if (!Jump(item, place, localRotation)) StopPacking(item);
    }

    /// <summary>Where the item lies packed in the suitcase now, in world space, and its rotation under its parent.</summary>
    private static bool TryGetPlace(Suitcase suitcase, SceneObject item, out Vector3 place, out Quaternion localRotation)
    {
        if (!suitcase.TryGetPackedPlace(item, out var localPosition, out localRotation))
        {
            place = default;
            return false;
        }
        var parent = item.Transform.Parent;
        place = parent is null ? localPosition : parent.TransformPoint(localPosition);
        return true;
    }

    /// <summary>Starts the jump (and the turn, if any); false when the item has no rigid body.</summary>
    private bool Jump(SceneObject item, Vector3 target, Quaternion? turnTo)
    {
        var body = item.GetComponent<RigidBody>();
        if (body is null)
        {
            _log.Error($"ItemsReturner: item '{item.Name}' has no rigid body to return.", item);
            return false;
        }
        body.HoldForTween();
        if (_jumps.Remove(item, out var running)) running.Kill();
        if (_turns.Remove(item, out var turning)) turning.Kill();
        var jump = body.Transform.TweenJump(target, JumpPower, 1, _duration);
        _jumps[item] = jump;
        if (turnTo is { } rotation) _turns[item] = body.Transform.TweenLocalRotate(rotation, _duration);
        jump.OnComplete(_landed, body);
        return true;
    }

    private void Landed(RigidBody body)
    {
        var item = body.SceneObject;
        _jumps.Remove(item);
        _turns.Remove(item);
        var index = PackingIndex(item);
        if (index < 0 || _packing[index].State != PackingState.Flying)
        {
            body.ReleaseToPhysics();
            return;
        }
        var suitcase = _packing[index].Suitcase;
        _packing[index] = _packing[index] with { State = PackingState.Waiting };
        ReleaseIfAllLanded(suitcase);
    }

    /// <summary>Gives the packed-back items of <paramref name="suitcase"/> back to physics once none is still on its way.</summary>
    private void ReleaseIfAllLanded(Suitcase suitcase)
    {
        for (var i = 0; i < _packing.Count; i++)
            if (ReferenceEquals(_packing[i].Suitcase, suitcase) && _packing[i].State == PackingState.Flying) return;
        for (var i = 0; i < _packing.Count; i++)
        {
            var packing = _packing[i];
            if (!ReferenceEquals(packing.Suitcase, suitcase) || packing.State != PackingState.Waiting) continue;
            _packing[i] = packing with { State = PackingState.Released };
            if (packing.Item.Exists() && packing.Item.GetComponent<RigidBody>() is { } body) body.ReleaseToPhysics();
        }
    }

    /// <summary>
    /// The suitcase closes: what lies packed in it is shut in, held in its place, and goes where the suitcase goes;
    /// an item that has been taken out of it stays a physical body where it is.
    /// </summary>
    private void Close(Suitcase suitcase)
    {
        var kept = 0;
        for (var i = 0; i < _packing.Count; i++)
        {
            var packing = _packing[i];
            if (!ReferenceEquals(packing.Suitcase, suitcase))
            {
                _packing[kept++] = packing;
                continue;
            }
            if (packing.State == PackingState.Released && packing.Item.Exists() &&
                packing.Item.GetComponent<RigidBody>() is { } body &&
                TryGetPlace(suitcase, packing.Item, out var place, out _) &&
                Vector3.Distance(body.Transform.Position, place) <= ShutInDistance)
                body.HoldForTween();
        }
        _packing.RemoveRange(kept, _packing.Count - kept);
        if (suitcase.Exists()) suitcase.Close(false);
    }

    /// <summary>Takes the item out of its suitcase's packing; the others of that suitcase no longer wait for it.</summary>
    private void StopPacking(SceneObject item)
    {
        var index = PackingIndex(item);
        if (index < 0) return;
        var suitcase = _packing[index].Suitcase;
        _packing.RemoveAt(index);
        ReleaseIfAllLanded(suitcase);
    }

    private int PackingIndex(SceneObject item)
    {
        for (var i = 0; i < _packing.Count; i++)
            if (ReferenceEquals(_packing[i].Item, item)) return i;
        return -1;
    }

    private void WindUp(InspectionEndingSignal signal)
    {
        var suitcase = signal.Suitcase;
        var n = _itemsToReturn.Count;
        for (var i = 0; i < n; i++)
        {
            var item = _itemsToReturn[i];
            if (item.Exists())
            {
                item.SetActive(true);
                // Seen again where it was decided, it waits there for its jump instead of falling onto the others
                // shown there with it and pressing a thin one through the table.
                item.GetComponent<RigidBody>()?.HoldForTween();
            }
            StopPacking(item);
            _packing.Add(new Packing(item, suitcase, PackingState.Flying));
            CoroutineRunner.CallWithDelay(i * ReturnInterval, _packItem, item);
        }
        var closeDelay = n * ReturnInterval + CloseDelay;
        CoroutineRunner.CallWithDelay(closeDelay, _close, suitcase);
        CoroutineRunner.CallWithDelay(closeDelay + EndedAfterClose, _inspectionEnded, suitcase);
        _itemsToReturn.Clear();
    }

    private void InspectionEnded(Suitcase suitcase)
    {
        // The runner outlives the level; a level that has been unloaded meanwhile gets no signal.
        if (this.Exists()) _signalBus.Fire(new InspectionEndedSignal(suitcase));
    }

    private enum PackingState { Flying, Waiting, Released }

    /// <summary>A packed-back item: on its way (or still to leave), landed and held, or lying in the open suitcase.</summary>
    private readonly record struct Packing(SceneObject Item, Suitcase Suitcase, PackingState State);
}
