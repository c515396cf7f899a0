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
    private static readonly WaitSeconds ShowJumpWait = new(ShowJumpSeconds);
    private static readonly WaitSeconds TurnWait = new(TurnWaitSeconds);
    private static readonly WaitSeconds BeforePayoutWait = new(BeforePayoutSeconds);
    private static readonly WaitSeconds AfterPayoutWait = new(AfterPayoutSeconds);
    private static readonly WaitSeconds BackJumpWait = new(BackJumpSeconds);
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [Designer, Required] private Transform _viewPoint = null!;
    [Designer, Required] private SceneObject _explosionTemplate = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IUiBuilder _uiBuilder = null!;
    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private Container _container = null!;

    // The close-ups of rightly prohibited items, reused once ended (two can overlap).
    private readonly List<RightShow> _rightShows = new(2);

    public DangerousItemFeedback()
    {
        _rightShows.Add(new RightShow(this));
        _rightShows.Add(new RightShow(this));
        ReserveRoutines(4);
    }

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
        RunPooledRoutine(NextRightShow().Begin(signal.SceneObject));
    }

    /// <summary>A close-up of a rightly prohibited item not running now, or a new one.</summary>
    private RightShow NextRightShow()
    {
        foreach (var show in _rightShows)
            if (!show.IsRunning) return show;
        var fresh = new RightShow(this);
        _rightShows.Add(fresh);
        return fresh;
    }

    private static bool IsItemDangerous(SceneObject item) => item.GetComponent<ItemTypeProvider>()?.IsDangerous == true;

    /// <summary>Brings the item, kinematic and without colliders, to the view point and turns it to face the player.</summary>
    private IEnumerator ShowItemCoroutine(SceneObject item, RigidBody body)
    {
        yield return null;
        StartShowJump(item, body);
        yield return ShowJumpWait;
        StartShowTurn(item);
        yield return TurnWait;
    }

    /// <summary>Holds the item still, shows it half turned away and starts its jump to the view point.</summary>
    private void StartShowJump(SceneObject item, RigidBody body)
    {
        body.HoldForTween();
        body.Sleep();
        item.SetActive(true);
        item.Transform.Rotation = _viewPoint.Rotation * HalfTurn;
        item.Transform.TweenJump(_viewPoint.Position, ShowJumpPower, 1, ShowJumpSeconds);
    }

    /// <summary>Turns the item at the view point to face the player.</summary>
    private void StartShowTurn(SceneObject item) => item.Transform.TweenRotate(_viewPoint.Rotation, TurnSeconds);

    /// <summary>
    /// The close-up of a rightly prohibited item, step by step as a reusable routine body: shown as
    /// <see cref="ShowItemCoroutine"/> shows it, then a punch and ten coins, and the hop back to where it was received.
    /// </summary>
    private sealed class RightShow(DangerousItemFeedback feedback) : IEnumerator
    {
        private int _step = -1;
        private SceneObject _item = null!;
        private RigidBody _body = null!;
        private Vector3 _received;

        /// <summary>Started and not ended (a stopped routine leaves it so: it is then never reused).</summary>
        public bool IsRunning => _step >= 0;

        public object? Current { get; private set; }

        public RightShow Begin(SceneObject item)
        {
            _item = item;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var item = _item;
            switch (_step)
            {
                case 0:
                    if (!feedback.TryGetRequired(item, out RigidBody body)) return End();
                    _body = body;
                    _received = item.Transform.Position;
                    return Wait(null, 1);
                case 1:
                    feedback.StartShowJump(item, _body);
                    return Wait(ShowJumpWait, 2);
                case 2:
                    feedback.StartShowTurn(item);
                    return Wait(TurnWait, 3);
                case 3:
                    return Wait(BeforePayoutWait, 4);
                case 4:
                    item.Transform.TweenPunchScale(Punch, PunchSeconds, PunchVibrato, PunchElasticity);
                    WindowExtensions.GetOrCreateWindow<GoldRewardOverlay>(feedback._uiBuilder).SpawnGold(BonusCoins, item.Transform.Position);
                    return Wait(AfterPayoutWait, 5);
                case 5:
                    item.Transform.TweenJump(_received, BackJumpPower, 1, BackJumpSeconds);
                    return Wait(BackJumpWait, 6);
                case 6:
                    item.SetActive(false);
                    return End();
                default:
                    return false;
            }
        }

        private bool Wait(object? wait, int next)
        {
            Current = wait;
            _step = next;
            return true;
        }

        private bool End()
        {
            _step = -1;
            _item = null!;
            _body = null!;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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
