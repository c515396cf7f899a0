using System.Numerics;
using Vantrel.App;
using Vantrel.Engine;

namespace Vantrel.Bench.Level;

/// <summary>
/// Tells the phase of a frame from what can be seen: a level loading (<see cref="GameSession.InLevelLoad"/>),
/// a finger down (dragging), a suitcase of the level moving, an open inspection at rest, or none.
/// </summary>
internal sealed class PhaseClassifier
{
    private readonly GameSession _session;
    private readonly List<Suitcase> _suitcases = new();
    private readonly List<Vector3> _positions = new();
    private SortItemsGameHandler? _handler;

    public PhaseClassifier(GameSession session) => _session = session;

    /// <summary>The phase of the frame just run.</summary>
    public BotPhase Classify()
    {
        var host = _session.Host;
        var loading = _session.InLevelLoad;
        if (loading || !_handler.Exists()) Rescan(host);
        if (loading || _handler is null) return BotPhase.LevelLoad;
        var moving = false;
        for (var i = 0; i < _suitcases.Count; i++)
        {
            var now = _suitcases[i].Transform.Position;
            if (Vector3.DistanceSquared(now, _positions[i]) > 1e-10f) moving = true;
            _positions[i] = now;
        }
        if (host.Fingers.Active.Count > 0) return BotPhase.Dragging;
        if (moving) return BotPhase.SuitcaseMoving;
        return _handler.CurrentSuitcase is not null ? BotPhase.IdleAtInspection : BotPhase.BetweenSuitcases;
    }

    private void Rescan(EngineHost host)
    {
        _handler = null;
        _suitcases.Clear();
        _positions.Clear();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                _handler ??= root.GetComponentInChildren<SortItemsGameHandler>();
        if (_handler is null) return;
        foreach (var s in _handler.Suitcases)
        {
            _suitcases.Add(s);
            _positions.Add(s.Transform.Position);
        }
    }
}
