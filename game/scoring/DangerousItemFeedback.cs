using System.Collections;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.UI.Windows;
using WindowExtensions = Vantrel.Ostrel.UI.Windows.Extensions;

namespace Vantrel;

/// <summary>
/// Stages a close-up of a dangerous item whose decision matters: rightly prohibited, it shows at the view point, pays
/// ten coins and hops back; wrongly approved, its passenger jumps away, its light blinks and it explodes.
/// </summary>
[ContentType]
public sealed class DangerousItemFeedback : Component
{
    private const float ShowJumpPower = 0.5f;
    private const float ShowJumpSeconds = 0.2f;
    private const float TurnSeconds = 0.3f;
    private const float TurnWaitSeconds = 0.2f;
    private const float BeforePayoutSeconds = 0.5f;
    private const float PunchSeconds = 0.3f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;
    private const int BonusCoins = 10;
    private const float AfterPayoutSeconds = 1.3f;
    private const float BackJumpPower = 0.2f;
    private const float BackJumpSeconds = 0.3f;
    private const float BeforeExplosionSeconds = 1f;
    private const float ExplosionLifetimeSeconds = 3f;

    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [Designer, Required] private Transform _viewPoint = null!;
    [Designer, Required] private SceneObject _explosionTemplate = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IUiBuilder _uiBuilder = null!;
    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private Container _container = null!;

    protected override void OnStarted()
    {
        _signalBus.SubscribeScoped<ItemApprovedWrongSignal>(OnApprovedWrong).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(OnProhibitedRight).AddTo(this);
    }

    private void OnApprovedWrong(ItemApprovedWrongSignal signal)
    {
        if (!IsItemDangerous(signal.SceneObject)) return;
        Host.Log.Info("DangerousItemFeedback WRONG");
        StartRoutine(Wrong(signal.SceneObject));
    }

    private void OnProhibitedRight(ItemProhibitedRightSignal signal)
    {
        if (!IsItemDangerous(signal.SceneObject)) return;
        Host.Log.Info("DangerousItemFeedback RIGHT");
        StartRoutine(Right(signal.SceneObject));
    }

    private static bool IsItemDangerous(SceneObject item) => item.GetComponent<ItemTypeProvider>()?.IsDangerous == true;

    /// <summary>Brings the item, kinematic and without colliders, to the view point and turns it to face the player.</summary>
    private IEnumerator ShowItemCoroutine(SceneObject item, RigidBody body)
    {
        yield return null;
        body.HoldForTween();
        body.Sleep();
        item.SetActive(true);
        item.Transform.Rotation = _viewPoint.Rotation * HalfTurn;
        item.Transform.TweenJump(_viewPoint.Position, ShowJumpPower, 1, ShowJumpSeconds);
        yield return new WaitSeconds(ShowJumpSeconds);
        item.Transform.TweenRotate(_viewPoint.Rotation, TurnSeconds);
        yield return new WaitSeconds(TurnWaitSeconds);
    }

    private IEnumerator Right(SceneObject item)
    {
        if (!TryGetRequired(item, out RigidBody body)) yield break;
        var received = item.Transform.Position;
        yield return ShowItemCoroutine(item, body);
        yield return new WaitSeconds(BeforePayoutSeconds);
        item.Transform.TweenPunchScale(Punch, PunchSeconds, PunchVibrato, PunchElasticity);
        WindowExtensions.GetOrCreateWindow<GoldRewardOverlay>(_uiBuilder).SpawnGold(BonusCoins, item.Transform.Position);
        yield return new WaitSeconds(AfterPayoutSeconds);
        item.Transform.TweenJump(received, BackJumpPower, 1, BackJumpSeconds);
        yield return new WaitSeconds(BackJumpSeconds);
        item.SetActive(false);
    }

    private IEnumerator Wrong(SceneObject item)
    {
        if (!TryGetRequired(item, out RigidBody body) ||
            !TryGetRequired(item, out BombController bomb) ||
            !TryGetRequired(item, out CameraImpulseSource impulse))
            yield break;
        var received = item.Transform.Position;
        yield return ShowItemCoroutine(item, body);
        var passenger = _sortItemsGameHandler.CurrentSuitcase?.Person;
        if (passenger.Exists()) passenger.JumpAway();
        bomb.EnableLightBlinking();
        yield return new WaitSeconds(BeforeExplosionSeconds);
        impulse.GenerateImpulse();
        var explosion = _container.Instantiate(_explosionTemplate);
        explosion.Transform.SetPositionAndRotation(item.Transform.Position, Quaternion.Identity);
        explosion.Destroy(ExplosionLifetimeSeconds);
        item.SetActive(false);
        item.Transform.Position = received;
    }

    /// <summary>Finds a component that the sequence needs; without it, logs which one and the item's sequence stops.</summary>
    private bool TryGetRequired<T>(SceneObject item, out T component) where T : class
    {
        if (item.TryGetComponent(out component)) return true;
        Host.Log.Error($"DangerousItemFeedback: dangerous item '{item.Name}' has no {typeof(T).Name}.", item);
        return false;
    }
}
