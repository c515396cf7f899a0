/*
 * Drives a level as a chain of callbacks: start-up orders the suitcases and sends in the first,
 * tween completions carry it from conveyor to jump to inspection, and zone drops then decide its
 * items. A decision goes into one of four subjects, whose subscribers log it, fire its signal and
 * pass it on to a merged stream that hides the item and checks whether the suitcase is finished. A
 * finished suitcase raises the ending signal, to which the handler itself answers by bringing in
 * the next one or completing the level. The sorted suitcase list, the current suitcase and the two
 * item lists are the state these steps share, and the item lists are reset when an inspection
 * starts.
 */
using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;
using Vantrel.UI.Windows;

namespace Vantrel;

/// <summary>
/// Runs a level: lines up the suitcases and passengers, brings each suitcase along the conveyor to the
/// inspection point, judges every item dropped in a zone against the level's prohibited types and hands over
/// to the next suitcase when all items are decided.
/// </summary>
[ContentType]
public sealed class SortItemsGameHandler : Component, ISceneChecked
{
    /// <summary>
    /// The timings depend on each other. A suitcase rides for 3 s and jumps for 0.5 s, so its
    /// inspection starts 3.5 s after it is sent in; the one behind it needs only 1 s to slide to
    /// the conveyor and is waiting there by then.
    /// </summary>
    private const float SlideToConveyorSeconds = 1f;
    private const float RideSeconds = 3f;
    private const float JumpPower = 0.5f;
    private const float JumpSeconds = 0.5f;
    private const float TurnSeconds = 0.3f;
    private const float SendOffSeconds = 0.3f;

    /// <summary>Wrong-approval warnings built at level start: one lasts 1.25 s, so two cover wrong approvals in quick succession.</summary>
    public const int WarningsAhead = 2;

    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f); // (1, 0.9215686, 0.0156863)

    [Designer] private List<ItemTypeAsset> _prohibitedItemTypes = new();
    private Suitcase? _currentSuitcase;
    /// <summary>
    /// Items already decided in the current inspection. It blocks a second decision on the same
    /// item, and its count is what ends the inspection; missed items are not added.
    /// </summary>
    private readonly List<SceneObject> _receivedItems = new(32);
    private readonly List<SceneObject> _rightSortedItems = new(32);
    private SignalBus _signalBus = null!;
    [Inject] private IUiBuilder _uiBuilder = null!;
    [Inject] private Selector _selector = null!;
    private IReadOnlyList<ItemReceiver> _itemReceivers = Array.Empty<ItemReceiver>();
    /// <summary>
    /// Kept in the order of injection; the flow works on the sorted copy in _suitcases.
    /// </summary>
    [Inject] private IReadOnlyList<Suitcase> _injectedSuitcases = Array.Empty<Suitcase>();
    private readonly List<Suitcase> _suitcases = new();
    [Inject] private PersonPathPoints _personPathPoints = null!;
    [Inject] private SuitcasePathPoints _suitcasePathPoints = null!;
    [Inject] private EngineLog _log = null!;

    /// <summary>
    /// One line cache per logged stream, filled by LogEach and read by PrepareLines, so the LogEach
    /// calls have to come first.
    /// </summary>
    private readonly List<DecisionLines> _decisionLines = new();
    /// <summary>
    /// These two delegates are assigned in the constructor because a field initializer cannot refer
    /// to instance methods. Keeping them lets every tween reuse the same delegate instead of
    /// allocating one per suitcase.
    /// </summary>
    private readonly Action<Suitcase> _jumpToInspectionPoint;
    private readonly Action<Suitcase> _startInspection;

    // Made with the handler, not at the first inspection's end in play.
    private readonly Action<Suitcase> _hideSuitcase = static suitcase => suitcase.SceneObject.SetActive(false);

    /// <summary>
    /// The subjects are null until OnStarted creates them.
    /// </summary>
    private Subject<SceneObject>? _approvedRight;
    private Subject<SceneObject>? _approvedWrong;
    private Subject<SceneObject>? _prohibitedRight;
    private Subject<SceneObject>? _prohibitedWrong;
    private Subject<SceneObject>? _missed;
    /// <summary>
    /// Carries the four kinds of decision but not misses, since a missed item is still undecided.
    /// </summary>
    private Subject<SceneObject>? _decisionMade;

    public IReadOnlyList<ItemTypeAsset> ProhibitedItemTypes => _prohibitedItemTypes;

    /// <summary>The suitcase whose inspection started last; null before the first.</summary>
    public Suitcase? CurrentSuitcase => _currentSuitcase;

    /// <summary>
    /// This is the live list, not a copy. It keeps the results of an inspection until
    /// StartInspection clears it for the next suitcase, so a reader that needs them longer must
    /// copy them.
    /// </summary>
    public List<SceneObject> RightSortedItems => _rightSortedItems;

    /// <summary>The level's drop zones, as injected.</summary>
    public IReadOnlyList<ItemReceiver> ItemReceivers => _itemReceivers;

    /// <summary>
    /// Reading any of these streams before OnStarted throws, so subscribers have to wait until the
    /// component has started.
    /// </summary>
    public Observable<SceneObject> ApprovedRight => Stream(_approvedRight);
    public Observable<SceneObject> ApprovedWrong => Stream(_approvedWrong);
    public Observable<SceneObject> ProhibitedRight => Stream(_prohibitedRight);
    public Observable<SceneObject> ProhibitedWrong => Stream(_prohibitedWrong);
    public Observable<SceneObject> Missed => Stream(_missed);
    public Observable<SceneObject> DecisionMade => Stream(_decisionMade);

    /// <summary>The suitcases in the order of inspection (sibling order) once the component has started.</summary>
    public IReadOnlyList<Suitcase> Suitcases => _suitcases;

    public SortItemsGameHandler()
    {
        _jumpToInspectionPoint = JumpToInspectionPoint;
        _startInspection = StartInspection;
    }

    [Inject]
    public void Construct(IReadOnlyList<ItemReceiver> itemReceivers, SignalBus signalBus)
    {
        _itemReceivers = itemReceivers;
        _signalBus = signalBus;
    }

    /// <summary>
    /// The order matters: the subjects must exist before anything subscribes, and the suitcases
    /// must be sorted and the log caches registered before PrepareLines walks them.
    /// </summary>
    protected override void OnStarted()
    {
        _approvedRight = CreateSubject();
        _approvedWrong = CreateSubject();
        _prohibitedRight = CreateSubject();
        _prohibitedWrong = CreateSubject();
        _missed = CreateSubject();
        _decisionMade = CreateSubject();

        LogEach(_approvedRight, "Approved Right {0}", Green);
        LogEach(_approvedWrong, "Approved Wrong {0}", Red);
        LogEach(_prohibitedRight, "Prohibited Right {0}", Green);
        LogEach(_prohibitedWrong, "Prohibited Wrong {0}", Red);
        LogEach(_missed, "Missed {0}", Yellow);

        _approvedRight.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemApprovedRightSignal(item))).AddTo(this);
        _approvedWrong.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemApprovedWrongSignal(item))).AddTo(this);
        _prohibitedRight.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemProhibitedRightSignal(item))).AddTo(this);
        _prohibitedWrong.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemProhibitedWrongSignal(item))).AddTo(this);
        _missed.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemMissedSignal(item))).AddTo(this);

        _selector.ObjectSelected.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemSelectedSignal(item)));
        _selector.ObjectDeselected.Subscribe(this, static (item, c) => c._signalBus.Fire(new ItemDeselectedSignal(item)));

        // Each zone type is routed to its own handler. A type without a case here stops the level
        // at its start instead of leaving a zone that silently ignores drops.
        foreach (var receiver in _itemReceivers)
        {
            switch (receiver.Type)
            {
                case ItemReceiver.ItemReceiverType.Approve:
                    receiver.Received.Subscribe(this, static (item, c) => c.TryApprove(item)).AddTo(this);
                    break;
                case ItemReceiver.ItemReceiverType.Prohibit:
                    receiver.Received.Subscribe(this, static (item, c) => c.TryProhibit(item)).AddTo(this);
                    break;
                case ItemReceiver.ItemReceiverType.Missed:
                    receiver.Received.Subscribe(this, static (item, c) => c.OnMissed(item)).AddTo(this);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(receiver.Type), receiver.Type, null);
            }
        }

        _uiBuilder.Create<GoldCountOverlay>();
        _uiBuilder.Create<ProhibitedItemsListPopup>();
        _uiBuilder.Create<IngameOverlay>();
        _uiBuilder.Create<ItemSelectedHelpOverlay>();
        // Built now but first shown at the first reward, so that play builds no window.
        _uiBuilder.Reserve<GoldRewardOverlay>(1);
        // The wrong-approval warnings, built now and reused, so that a wrong approval builds no window either.
        _uiBuilder.Reserve<ItemApprovedWrongOverlay>(WarningsAhead);

        // Subscribed after the log and signal subscribers of the same subjects, so those see the
        // item while it is still active; the merged stream then hides it.
        Observable.Merge(_approvedRight, _approvedWrong, _prohibitedRight, _prohibitedWrong)
            .Subscribe(_decisionMade, static (item, subject) => subject.OnNext(item));

        // Hiding comes before the end check, so the last item is already inactive when the ending
        // signal is fired.
        _decisionMade.Subscribe(this, static (item, c) =>
        {
            item.SetActive(false);
            c.CheckInspectionEnd();
        }).AddTo(this);

        OrderSuitcases();
        PrepareLines();
        // All suitcases are parked first, then the first two are moved on; the rest stay at the
        // start point until OnInspectionEnding calls them.
        foreach (var suitcase in _suitcases) MoveToStartPointImmediately(suitcase);

        // Stops an empty level with a clear message before the first suitcase is indexed.
        if (_suitcases.Count == 0)
            throw new ArgumentOutOfRangeException("index", "The level has no suitcases to inspect.");
        var first = _suitcases[0];
        MoveToInspectionPoint(first);
        if (_suitcases.Count >= 2) MoveToBeforeDoorPoint(_suitcases[1]);

        _signalBus.GetStream<InspectionEndingSignal>().Subscribe(this, static (s, c) => c.OnInspectionEnding(s)).AddTo(this);
        _signalBus.GetStream<InspectionEndedSignal>().Subscribe(this, static (s, c) => c.OnInspectionEnded(s)).AddTo(this);
    }

    private Subject<SceneObject> CreateSubject()
    {
        var subject = new Subject<SceneObject>();
        subject.AddTo(this);
        return subject;
    }

    /// <summary>Logs each item of the stream in colour; an item's line is built once and kept while its name stays.</summary>
    private void LogEach(Subject<SceneObject> stream, string format, Color color)
    {
        // The cache is captured by the subscription below and also registered for PrepareLines, so
        // lines built at the start are the ones found in play.
        var lines = new DecisionLines(format, color);
        _decisionLines.Add(lines);
        stream.Subscribe(item => _log.Info(lines.For(item), item)).AddTo(this);
    }

    /// <summary>Builds every decision and received line of the suitcases' items now, at the level's start, not in play.</summary>
    private void PrepareLines()
    {
        // Zones report the object of the collider they touch: every collider's object under each suitcase, active or not.
        var colliders = new List<Collider>();
        foreach (var suitcase in _suitcases)
        {
            suitcase.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var collider in colliders)
            {
                // An object with several colliders comes up several times; after the first time,
                // For just returns the cached line.
                var item = collider.SceneObject;
                foreach (var lines in _decisionLines) lines.For(item);
                foreach (var receiver in _itemReceivers) receiver.PrepareReceivedLine(item);
            }
        }
    }

    private sealed class DecisionLines(string format, Color color)
    {
        private readonly Dictionary<SceneObject, (string Name, string Line)> _lines = new();

        public string For(SceneObject item)
        {
            // The name is compared by reference, which costs no character comparison. A renamed
            // item holds a different string instance, so its line is rebuilt and replaces the old
            // entry.
            if (!_lines.TryGetValue(item, out var cached) || !ReferenceEquals(cached.Name, item.Name))
                _lines[item] = cached = (item.Name, string.Format(format, item).WithColor(color));
            return cached.Line;
        }
    }

    private static Observable<SceneObject> Stream(Subject<SceneObject>? subject) =>
        subject ?? throw new InvalidOperationException("The inspection streams exist once the flow has started.");

    private void OrderSuitcases()
    {
        // Cleared first so that the list holds each injected suitcase once even if the ordering is
        // run again.
        _suitcases.Clear();
        _suitcases.AddRange(_injectedSuitcases);
        // Equal sibling indices keep the order they were supplied in.
        StableSort.Sort(_suitcases, static (a, b) => a.Transform.SiblingIndex.CompareTo(b.Transform.SiblingIndex));
    }

    private bool TryApprove(SceneObject item) => TryDecide(item, approve: true);

    private bool TryProhibit(SceneObject item) => TryDecide(item, approve: false);

    /// <summary>
    /// Returns false, and changes nothing, for an item already decided or an object without an
    /// ItemTypeProvider. Otherwise the decision is recorded and published on one of the four
    /// streams.
    /// </summary>
    private bool TryDecide(SceneObject item, bool approve)
    {
        if (_receivedItems.Contains(item)) return false;
        var provider = item.GetComponent<ItemTypeProvider>();
        if (provider is null) return false;
        // Recorded before publishing, because OnNext runs the end check synchronously and that
        // check counts this list. Added later, the last item would not complete the suitcase.
        _receivedItems.Add(item);
        var prohibited = provider.IsOneOfTypes(_prohibitedItemTypes);
        // Right when exactly one of the two is true: approving an allowed item (true, false) or
        // prohibiting a prohibited one (false, true). Approving a prohibited item (true, true) or
        // prohibiting an allowed one (false, false) is wrong.
        var right = approve != prohibited;
        if (right) _rightSortedItems.Add(item);
        var stream = approve
            ? (prohibited ? _approvedWrong : _approvedRight)
            : (prohibited ? _prohibitedRight : _prohibitedWrong);
        stream!.OnNext(item);
        return true;
    }

    private void OnMissed(SceneObject item)
    {
        // An item that was already decided does not count as missed. A miss is not recorded, so
        // the same item can be missed again and can still be decided later.
        if (!_receivedItems.Contains(item)) _missed!.OnNext(item);
    }

    private void CheckInspectionEnd()
    {
        // Wrong decisions count as much as right ones: a suitcase of five items ends at the fifth
        // decision, whatever the score. Before the first inspection there is no current suitcase
        // and nothing can end.
        if (_currentSuitcase is not null && _receivedItems.Count == _currentSuitcase.Items.Count)
            _signalBus.Fire(new InspectionEndingSignal(_currentSuitcase));
    }

    /// <summary>
    /// Reached when the jump lands. The current suitcase is set and both lists are emptied before
    /// the signal is fired, so its listeners find the new inspection's state and not the previous
    /// one's.
    /// </summary>
    private void StartInspection(Suitcase suitcase)
    {
        _currentSuitcase = suitcase;
        _receivedItems.Clear();
        _rightSortedItems.Clear();
        suitcase.Open(false);
        _signalBus.Fire(new InspectionStartedSignal(suitcase));
    }

    /// <summary>
    /// Keeps one suitcase riding in and one waiting behind it. With three suitcases, the end of
    /// index 0 sends in 1 and calls up 2, the end of 1 sends in 2 with none left to call up, and
    /// the end of 2 completes the level.
    /// </summary>
    private void OnInspectionEnding(InspectionEndingSignal signal)
    {
        var i = _suitcases.IndexOfReference(signal.Suitcase);
        var n = _suitcases.Count;
        if (i >= n - 1)
        {
            _signalBus.Fire(new LevelCompletedSignal());
            return;
        }
        var next = _suitcases[i + 1];
        MoveToInspectionPoint(next);
        if (i < n - 2) MoveToBeforeDoorPoint(_suitcases[i + 2]);
    }

    /// <summary>
    /// Slides the inspected suitcase to the end point, where it leaves play: the suitcases sent off before it would
    /// otherwise stand there in its way and knock its packed items about as it comes in.
    /// </summary>
    private void OnInspectionEnded(InspectionEndedSignal signal) =>
        signal.Suitcase.Transform.TweenMove(_suitcasePathPoints.EndPoint.Position, SendOffSeconds).OnComplete(_hideSuitcase, signal.Suitcase);

    private void MoveToStartPointImmediately(Suitcase suitcase)
    {
        var person = suitcase.Person;
        if (person is not null)
        {
            var agent = person.GetComponent<NavAgent>();
            // The agent is off while the passenger is placed, so it is not steering during the
            // jump in position. It is on afterwards, whatever its state was before.
            if (agent is not null) agent.Enabled = false;
            person.Transform.Position = _personPathPoints.StartPoint.Position;
            if (agent is not null) agent.Enabled = true;
        }
        suitcase.Transform.Position = _suitcasePathPoints.StartPoint.Position;
    }

    /// <summary>
    /// Brings the suitcase and its passenger to the waiting places, from which
    /// MoveToInspectionPoint later picks them up.
    /// </summary>
    private void MoveToBeforeDoorPoint(Suitcase suitcase)
    {
        WalkPassenger(suitcase, _personPathPoints.StartPoint, _personPathPoints.BeforeDoorPoint);
        var transform = suitcase.Transform;
        transform.Position = _suitcasePathPoints.StartPoint.Position;
        transform.TweenMove(_suitcasePathPoints.TransporterBeginPoint.Position, SlideToConveyorSeconds);
        // The rotation is set at once, so the suitcase slides in already facing as it will on the
        // conveyor.
        transform.Rotation = _suitcasePathPoints.TransporterBeginPoint.Rotation;
    }

    /// <summary>
    /// Rides the suitcase along the conveyor, its belt running under it at its speed, jumps it onto the inspection
    /// point and starts its inspection there.
    /// </summary>
    private void MoveToInspectionPoint(Suitcase suitcase)
    {
        WalkPassenger(suitcase, _personPathPoints.BeforeDoorPoint, _personPathPoints.InspectionPoint);
        var transform = suitcase.Transform;
        var begin = _suitcasePathPoints.TransporterBeginPoint;
        var end = _suitcasePathPoints.TransporterEndPoint.Position;
        // Placed exactly at the conveyor's beginning, since the first suitcase comes straight from
        // the start point without the waiting step.
        transform.Position = begin.Position;
        transform.Rotation = begin.Rotation;
        // The ease must be linear: the belt runs at one constant velocity, and any other curve
        // would make the suitcase slip against it.
        transform.TweenMove(end, RideSeconds).SetEase(Ease.Linear).OnComplete(_jumpToInspectionPoint, suitcase);
        // Velocity is the ride's displacement over its time: a 6 m conveyor gives 2 m/s for 3 s. A
        // level without a belt skips this.
        _suitcasePathPoints.TransporterBelt?.Run((end - begin.Position) / RideSeconds, RideSeconds);
    }

    private void JumpToInspectionPoint(Suitcase suitcase)
    {
        var inspection = _suitcasePathPoints.InspectionPoint;
        var transform = suitcase.Transform;
        // Only the end of the jump starts the inspection. The turn below takes 0.3 s against the
        // jump's 0.5 s, so it is finished by then; a longer turn would run on into the inspection.
        transform.TweenJump(inspection.Position, JumpPower, 1, JumpSeconds).OnComplete(_startInspection, suitcase);
        transform.TweenRotate(inspection.EulerAngles, TurnSeconds);
    }

    /// <summary>
    /// Puts the passenger at the start of the leg before sending them off, so a passenger who has
    /// not finished the previous leg is moved there at once. A suitcase without a passenger is
    /// skipped.
    /// </summary>
    private static void WalkPassenger(Suitcase suitcase, Transform from, Transform to)
    {
        var person = suitcase.Person;
        if (person is null) return;
        person.Transform.Position = from.Position;
        person.GetComponent<CharacterMover>()?.SetDestination(to, true);
    }

    /// <summary>
    /// A level the flow can play to its end: the signal bus and the game installer in its context, and bound in it
    /// at least one suitcase, the approve, prohibit and missed zones, the selector and both sets of path points.
    /// </summary>
    public void CheckScene(SceneCheck check)
    {
        if (!SceneCheck.WillRun(this))
            check.Report(this, "enabled", "the inspection flow is disabled or its object inactive: the level would never start");
        if (!check.Installs<CoreInstaller>() || !check.Installs<GameInstaller>())
            check.ReportContext("a level's context runs CoreInstaller (the signal bus) and then its GameInstaller; the inspection flow needs both");
        var suitcases = check.FindAll<Suitcase>();
        var bound = 0;
        foreach (var suitcase in suitcases)
        {
            // Unbound suitcases are checked as well, so their own problems are reported together
            // with the missing binding.
            suitcase.CheckInspectable(check);
            if (check.IsBound(suitcase)) bound++;
            else check.Report(suitcase, "bind", "the suitcase is not bound (\"bind\": true): the inspection flow would never bring it in");
        }
        if (bound == 0) check.Report(this, "", "the level has no suitcase to inspect (a bound Suitcase)");
        var receivers = check.FindAll<ItemReceiver>();
        // Walks the enum itself, so a newly added zone type is required here automatically; it
        // also needs its case in the switch in OnStarted.
        foreach (var type in Enum.GetValues<ItemReceiver.ItemReceiverType>())
        {
            // One working zone of a type is enough. The second report is made only when bound
            // zones exist but none of them can receive, and it names the first of them.
            var zones = receivers.FindAll(r => r.Type == type && check.IsBound(r));
            if (zones.Count == 0)
                check.Report(this, "", $"the level has no {type.ToString().ToLowerInvariant()} zone (a bound ItemReceiver of type {type})");
            else if (!zones.Exists(CanReceive))
                check.Report(zones[0], "", $"the {type.ToString().ToLowerInvariant()} zone can receive nothing: it needs to be enabled and active, with a trigger collider on its object");
        }
        RequireBound<Selector>(check, "a selector, to pick items up");
        RequireBound<PersonPathPoints>(check, "the passengers' path points");
        RequireBound<SuitcasePathPoints>(check, "the suitcases' path points");
    }

    /// <summary>
    /// Looks only at components on the zone's own object; a trigger collider on a child does not
    /// count.
    /// </summary>
    private static bool CanReceive(ItemReceiver zone)
    {
        if (!SceneCheck.WillRun(zone)) return false;
        foreach (var component in zone.SceneObject.Components)
            if (component is Collider { IsTrigger: true, Enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Satisfied by a single bound component of the type. The text in what has to read on from "the
    /// level has no".
    /// </summary>
    private void RequireBound<T>(SceneCheck check, string what) where T : Component
    {
        if (!check.FindAll<T>().Exists(check.IsBound))
            check.Report(this, "", $"the level has no {what} (a bound {ContentTypes.NameOf(typeof(T))})");
    }
}
