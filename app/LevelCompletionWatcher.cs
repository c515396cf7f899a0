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
    private int _framesSinceFound;

    // Loaded scenes without a level's signal bus, so that they are not resolved again every frame.
    private readonly List<Scene> _notLevels = new();

    public LevelCompletionWatcher(EngineHost host) => _host = host;

    public int CompletedLevels { get; private set; }

    /// <summary>Game time at which the last level was completed.</summary>
    public double LastCompletionTime { get; private set; }

    /// <summary>Frames after the one that found a level that still count as its load.</summary>
    public const int FramesAfterLoad = 2;

    /// <summary>
    /// A level load is under way, or its level was found within the last <see cref="FramesAfterLoad"/> frames
    /// (frames are counted by <see cref="Refresh"/>; the run's first ones count as a load too).
    /// </summary>
    public bool LevelLoading => _framesSinceFound <= FramesAfterLoad || LevelManager.IsLoading(_host.Scenes);

    /// <summary>Raised when a newly loaded level is found, with its scene's container and signal bus.</summary>
    public event Action<Container, SignalBus>? LevelFound;

    /// <summary>Subscribes to a newly loaded level; call once per frame. Each loaded scene is looked at once.</summary>
    public void Refresh()
    {
        if (_framesSinceFound <= FramesAfterLoad) _framesSinceFound++;
        if (_levelScene is not null && _levelScene.IsLoaded) return;
        _subscription?.Dispose();
        _subscription = null;
        _levelScene = null;
        ForgetUnloaded();
        var scenes = _host.Scenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes.GetSceneAt(i);
            if (_notLevels.Contains(scene)) continue;
            var container = scene.Context?.Container;
            if (container is null || !container.TryResolve<SignalBus>(out var bus) || !bus.IsDeclared<LevelCompletedSignal>())
            {
                _notLevels.Add(scene);
                continue;
            }
            _levelScene = scene;
            _framesSinceFound = 1;
            _subscription = bus.GetStream<LevelCompletedSignal>().Subscribe(this, static (_, w) => w.OnCompleted());
            LevelFound?.Invoke(container, bus);
            return;
        }
    }

    private void ForgetUnloaded()
    {
        for (var i = _notLevels.Count - 1; i >= 0; i--)
            if (!_notLevels[i].IsLoaded) _notLevels.RemoveAt(i);
    }

    private void OnCompleted()
    {
        CompletedLevels++;
        LastCompletionTime = _host.Time.Clock;
    }

    public void Dispose() => _subscription?.Dispose();
}
