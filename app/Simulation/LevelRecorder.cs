using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;

namespace Vantrel.App.Simulation;

/// <summary>
/// Follows the levels of one session through their signals and records each completed level: stars, gold earned
/// (until the next level starts or the run ends), accuracy, wrong decisions, explosions, arrests and duration.
/// </summary>
public sealed class LevelRecorder : IDisposable
{
    private readonly EngineHost _host;
    private readonly LevelCompletionWatcher _levels;
    private readonly List<LevelRecord> _records = new();
    private readonly CompositeDisposable _subscriptions = new();
    private Container? _container;
    private GameState? _state;
    private string _level = "";
    private float _startTime;
    private int _startGold;
    private int _wrongApprovals;
    private int _wrongProhibitions;
    private int _explosions;
    private LevelRecord? _completed;

    public LevelRecorder(EngineHost host, LevelCompletionWatcher levels)
    {
        _host = host;
        _levels = levels;
        levels.LevelFound += OnLevelFound;
    }

    /// <summary>The completed levels in order; call <see cref="Finish"/> first to count the last level's late gold.</summary>
    public IReadOnlyList<LevelRecord> Records => _records;

    /// <summary>Ends the run: the last completed level keeps the gold paid until now.</summary>
    public void Finish() => CloseCompleted();

    private void OnLevelFound(Container container, SignalBus bus)
    {
        CloseCompleted();
        _subscriptions.Clear();
        _container = container;
        _state = container.TryResolve<GameState>(out var state) ? state : null;
        _level = container.Scene?.Name ?? "?";
        _startTime = _host.Time.Time;
        _startGold = _state?.Gold.Value ?? 0;
        (_wrongApprovals, _wrongProhibitions, _explosions) = (0, 0, 0);
        bus.GetStream<ItemApprovedWrongSignal>().Subscribe(this, static (s, r) => r.OnApprovedWrong(s)).AddTo(_subscriptions);
        bus.GetStream<ItemProhibitedWrongSignal>().Subscribe(this, static (_, r) => r._wrongProhibitions++).AddTo(_subscriptions);
        bus.GetStream<LevelCompletedSignal>().Subscribe(this, static (_, r) => r.OnCompleted()).AddTo(_subscriptions);
    }

    private void OnApprovedWrong(ItemApprovedWrongSignal signal)
    {
        _wrongApprovals++;
        // A dangerous item let through explodes.
        if (signal.SceneObject.GetComponent<ItemTypeProvider>()?.IsDangerous == true) _explosions++;
    }

    private void OnCompleted()
    {
        var stars = _container is not null && _container.TryResolve<StarsCalculator>(out var calculator) ? calculator.StarsCount.CurrentValue : 0;
        _completed = new LevelRecord(_level, stars, 0, _state?.Accuracy.Value ?? 0f, _wrongApprovals, _wrongProhibitions, _explosions,
            CountArrests(), _host.Time.Time - _startTime);
    }

    private int CountArrests()
    {
        var scene = _container?.Scene;
        if (scene is null) return 0;
        var arrests = 0;
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<ArrestController>() is { } controller) arrests += controller.ArrestCount;
        return arrests;
    }

    private void CloseCompleted()
    {
        if (_completed is not { } record) return;
        _records.Add(record with { Gold = (_state?.Gold.Value ?? 0) - _startGold });
        _completed = null;
    }

    public void Dispose()
    {
        _levels.LevelFound -= OnLevelFound;
        _subscriptions.Dispose();
    }
}
