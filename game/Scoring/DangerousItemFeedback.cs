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
    // Explosions built with the level: two bombs may go off within one explosion's lifetime.
    private const int ExplosionsAhead = 2;

    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    private static readonly WaitSeconds ShowJumpWait = new(ShowJumpSeconds);
    private static readonly WaitSeconds TurnWait = new(TurnWaitSeconds);
    private static readonly WaitSeconds BeforePayoutWait = new(BeforePayoutSeconds);
    private static readonly WaitSeconds AfterPayoutWait = new(AfterPayoutSeconds);
    private static readonly WaitSeconds BackJumpWait = new(BackJumpSeconds);
    private static readonly WaitSeconds BeforeExplosionWait = new(BeforeExplosionSeconds);
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [Designer, Required] private Transform _viewPoint = null!;
    [Designer, Required] private SceneObject _explosionTemplate = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IUiBuilder _uiBuilder = null!;
    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private Container _container = null!;
    [Inject] private EngineLog _log = null!;

    // The close-ups, reused once ended (two of each kind can overlap).
    private readonly List<RightShow> _rightShows = new(2);
    private readonly List<WrongShow> _wrongShows = new(2);
    private CopyPool _explosions = null!;

    public DangerousItemFeedback()
    {
        _rightShows.Add(new RightShow(this));
        _rightShows.Add(new RightShow(this));
        _wrongShows.Add(new WrongShow(this));
        _wrongShows.Add(new WrongShow(this));
        ReserveRoutines(4);
    }

    protected override void OnStarted()
    {
        _explosions = new CopyPool(_container, _explosionTemplate, ExplosionsAhead);
        _signalBus.SubscribeScoped<ItemApprovedWrongSignal>(OnApprovedWrong).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(OnProhibitedRight).AddTo(this);
    }

    private void OnApprovedWrong(ItemApprovedWrongSignal signal)
    {
        if (!IsItemDangerous(signal.SceneObject)) return;
        _log.Info("DangerousItemFeedback WRONG");
        RunPooledRoutine(Wrong(signal.SceneObject));
    }

    private void OnProhibitedRight(ItemProhibitedRightSignal signal)
    {
        if (!IsItemDangerous(signal.SceneObject)) return;
        _log.Info("DangerousItemFeedback RIGHT");
        RunPooledRoutine(Right(signal.SceneObject));
    }

    /// <summary>The routine for a rightly prohibited dangerous item, on a close-up not running now.</summary>
    private IEnumerator Right(SceneObject item) => (NextIdle(_rightShows) ?? Added(_rightShows, new RightShow(this))).Begin(item);

    /// <summary>The routine for a wrongly approved dangerous item, on a close-up not running now.</summary>
    private IEnumerator Wrong(SceneObject item) => (NextIdle(_wrongShows) ?? Added(_wrongShows, new WrongShow(this))).Begin(item);

    // A new close-up is made only when all are running: no factory delegate is made on the first show.
    private static T? NextIdle<T>(List<T> shows) where T : ItemShow
    {
        foreach (var show in shows)
            if (!show.IsRunning) return show;
        return null;
    }

    private static T Added<T>(List<T> shows, T show)
    {
        shows.Add(show);
        return show;
    }

    private static bool IsItemDangerous(SceneObject item) => item.GetComponent<ItemTypeProvider>()?.IsDangerous == true;

    /// <summary>
    /// A close-up of a dangerous item, step by step as a reusable routine body. Its first steps are
    /// <see cref="ShowItemCoroutine"/>'s, which bring the item, kinematic and without colliders, to the view point and
    /// turn it to face the player; the sequence goes on with <see cref="After"/>.
    /// </summary>
    private abstract class ItemShow(DangerousItemFeedback feedback) : IEnumerator
    {
        /// <summary>The first step after the close-up.</summary>
        protected const int Shown = 3;

        private int _step = -1;
        protected readonly DangerousItemFeedback Feedback = feedback;
        protected SceneObject Item { get; private set; } = null!;
        protected RigidBody Body = null!;

        /// <summary>Where the item was when its sequence began, where it was received.</summary>
        protected Vector3 Received;

        /// <summary>Started and not ended (a stopped routine leaves it so: it is then never reused).</summary>
        public bool IsRunning => _step >= 0;

        public object? Current { get; private set; }

        public ItemShow Begin(SceneObject item)
        {
            Item = item;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext() => _step switch
        {
            < 0 => false,
            < Shown => ShowItemCoroutine(_step),
            _ => After(_step),
        };

        /// <summary>Takes the components the sequence needs from the item, each reported when missing; false stops it.</summary>
        protected abstract bool TakeParts();

        /// <summary>The sequence's step once the item is shown, from <see cref="Shown"/> on.</summary>
        protected abstract bool After(int step);

        private bool ShowItemCoroutine(int step)
        {
            switch (step)
            {
                case 0:
                    if (!Feedback.TryGetRequired(Item, out Body) || !TakeParts()) return End();
                    Received = Item.Transform.Position;
                    return Wait(null, 1); // by then the flow has hidden the item
                case 1:
                    Feedback.StartShowJump(Item, Body);
                    return Wait(ShowJumpWait, 2);
                default:
                    Feedback.StartShowTurn(Item);
                    return Wait(TurnWait, Shown);
            }
        }

        protected bool Wait(object? wait, int next)
        {
            Current = wait;
            _step = next;
            return true;
        }

        protected virtual bool End()
        {
            _step = -1;
            Item = null!;
            Body = null!;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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

    /// <summary>The close-up of a rightly prohibited item, then a punch and ten coins, and the hop back to where it was received.</summary>
    private sealed class RightShow(DangerousItemFeedback feedback) : ItemShow(feedback)
    {
        protected override bool TakeParts() => true;

        protected override bool After(int step)
        {
            var item = Item;
            switch (step)
            {
                case Shown:
                    return Wait(BeforePayoutWait, Shown + 1);
                case Shown + 1:
                    item.Transform.TweenPunchScale(Punch, PunchSeconds, PunchVibrato, PunchElasticity);
                    WindowExtensions.GetOrCreateWindow<GoldRewardOverlay>(Feedback._uiBuilder).SpawnGold(BonusCoins, item.Transform.Position);
                    return Wait(AfterPayoutWait, Shown + 2);
                case Shown + 2:
                    item.Transform.TweenJump(Received, BackJumpPower, 1, BackJumpSeconds);
                    return Wait(BackJumpWait, Shown + 3);
                default:
                    item.SetActive(false);
                    return End();
            }
        }
    }

    /// <summary>
    /// The close-up of a wrongly approved item, then its passenger jumps away and its light blinks; a second later the
    /// camera shakes, an explosion goes off where the item is, and the item is hidden back where it was received.
    /// </summary>
    private sealed class WrongShow(DangerousItemFeedback feedback) : ItemShow(feedback)
    {
        private BombController _bomb = null!;
        private CameraImpulseSource _impulse = null!;

        protected override bool TakeParts() =>
            Feedback.TryGetRequired(Item, out _bomb) && Feedback.TryGetRequired(Item, out _impulse);

        protected override bool After(int step)
        {
            var item = Item;
            if (step == Shown)
            {
                var passenger = Feedback._sortItemsGameHandler.CurrentSuitcase?.Person;
                if (passenger.Exists()) passenger.JumpAway();
                _bomb.EnableLightBlinking();
                return Wait(BeforeExplosionWait, Shown + 1);
            }
            _impulse.GenerateImpulse();
            // An explosion at the item's position with no rotation, put away (for the next one) after its lifetime.
            var explosion = Feedback._explosions.Take(ExplosionLifetimeSeconds);
            explosion.Transform.SetPositionAndRotation(item.Transform.Position, Quaternion.Identity);
            item.SetActive(false);
            item.Transform.Position = Received;
            return End();
        }

        protected override bool End()
        {
            _bomb = null!;
            _impulse = null!;
            return base.End();
        }
    }

    /// <summary>Finds a component that the sequence needs; without it, logs which one and the item's sequence stops.</summary>
    private bool TryGetRequired<T>(SceneObject item, out T component) where T : class
    {
        if (item.TryGetComponent(out component)) return true;
        _log.Error($"DangerousItemFeedback: dangerous item '{item.Name}' has no {typeof(T).Name}.", item);
        return false;
    }
}
