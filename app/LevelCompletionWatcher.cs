using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel.App;

/// <summary>Counts completed levels by listening to each running level's signal bus.</summary>
public sealed class LevelCompletionWatcher : IDisposable
{
    private readonly EngineHost _host;
    private Scene? _levelScene;
    private IDisposable? _subscription;

    public LevelCompletionWatcher(EngineHost host) => _host = host;

    public int CompletedLevels { get; private set; }

    /// <summary>Game time at which the last level was completed.</summary>
    public float LastCompletionTime { get; private set; }

    /// <summary>Subscribes to a newly loaded level; call once per frame.</summary>
    public void Refresh()
    {
        if (_levelScene is not null && _levelScene.IsLoaded) return;
        _subscription?.Dispose();
        _subscription = null;
        _levelScene = null;
        foreach (var scene in _host.Scenes.LoadedScenes)
        {
            var container = scene.Context?.Container;
            if (container is null || !container.TryResolve<SignalBus>(out var bus)) continue;
            if (!bus.IsDeclared<LevelCompletedSignal>()) continue;
            _levelScene = scene;
            _subscription = bus.GetStream<LevelCompletedSignal>().Subscribe(this, static (_, w) => w.OnCompleted());
            return;
        }
    }

    private void OnCompleted()
    {
        CompletedLevels++;
        LastCompletionTime = _host.Time.Time;
    }

    public void Dispose() => _subscription?.Dispose();
}
