using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;

namespace Vantrel;

/// <summary>
/// Owns the soldiers and the passengers' exits: a rightly prohibited item of an arrest type sends every soldier to
/// the current passenger; at the end of the inspection an arrested passenger is led to the arrest exit with the
/// soldiers following, any other walks to the normal exit; the next inspection puts the soldiers back at their posts.
/// </summary>
[ContentType]
public sealed class ArrestController : Component
{
    [Designer] private List<CharacterMover> _solders = new();
    [Designer] private List<ItemTypeAsset> _arrestItemTypes = new();
    // The passenger arrested during the current inspection, or null.
    private Person? _arrested;
    private readonly List<Vector3> _soldersOriginalPos = new();
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private PersonPathPoints _personPathPoints = null!;
    [Inject] private EngineLog _log = null!;
    private readonly Subject<Person> _arrests = new();

    /// <summary>Passengers arrested in this level so far.</summary>
    public int ArrestCount { get; private set; }

    /// <summary>Each passenger as it is arrested, once per inspection.</summary>
    public Observable<Person> Arrested => _arrests;

    protected override void OnStarted()
    {
        _soldersOriginalPos.Clear();
        for (var i = 0; i < _solders.Count; i++)
        {
            _soldersOriginalPos.Add(_solders[i].Transform.Position);
            _solders[i].PrepareMarker(); // an arrest then walks them without making anything
        }
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(OnProhibitedRight).AddTo(this);
        _signalBus.SubscribeScoped<InspectionStartedSignal>(_ => ResetSoldiers()).AddTo(this);
        _signalBus.SubscribeScoped<InspectionEndingSignal>(SendPassengerOut).AddTo(this);
    }

    private void OnProhibitedRight(ItemProhibitedRightSignal signal)
    {
        var provider = signal.SceneObject.GetComponent<ItemTypeProvider>();
        if (provider is null || !provider.IsOneOfTypes(_arrestItemTypes)) return;
        var person = _sortItemsGameHandler.CurrentSuitcase?.Person;
        if (!person.Exists())
        {
            _log.Error("ArrestController: the current suitcase has no passenger to arrest.", this);
            return;
        }
        if (!ReferenceEquals(_arrested, person)) Arrest(person);
    }

    private void Arrest(Person person)
    {
        _arrested = person;
        ArrestCount++;
        var position = person.Transform.Position;
        for (var i = 0; i < _solders.Count; i++)
        {
            _solders[i].SetDestination(position);
            _solders[i].SetLookTarget(person.Transform);
        }
        _arrests.OnNext(person);
    }

    private void ResetSoldiers()
    {
        _arrested = null;
        for (var i = 0; i < _solders.Count; i++)
        {
            var soldier = _solders[i];
            soldier.Transform.Position = _soldersOriginalPos[i];
            soldier.ClearDestination();
        }
    }

    private void SendPassengerOut(InspectionEndingSignal signal)
    {
        if (_arrested.Exists())
        {
            var arrested = _arrested.Transform;
            MoverOf(_arrested)?.SetDestination(_personPathPoints.ArrestedEndPoint, false);
            for (var i = 0; i < _solders.Count; i++)
            {
                _solders[i].SetDestination(arrested, false);
                _solders[i].SetLookTarget(arrested);
            }
            return;
        }
        var passenger = signal.Suitcase.Person;
        if (passenger.Exists()) MoverOf(passenger)?.SetDestination(_personPathPoints.EndPoint, false);
    }

    private CharacterMover? MoverOf(Person person)
    {
        var mover = person.GetComponent<CharacterMover>();
        if (mover is null) _log.Error($"ArrestController: passenger '{person.Name}' has no CharacterMover.", person);
        return mover;
    }

    protected override void OnDestroyed() => _arrests.Dispose();
}
