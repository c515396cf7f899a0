using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Touch input: the fingers that are down and their down/up notifications. Every input source (the window,
/// tests, the autoplay bot) queues input with <see cref="Press"/>, <see cref="Move"/>, <see cref="Release"/> and
/// <see cref="PressBack"/> (the back key, queued on the host's <see cref="GameKeys"/>); the input phase of the next frame applies the queue in order, raises the events and
/// then refreshes every active finger's over-UI flag.
/// </summary>
public sealed class Fingers
{
    private readonly EngineHost _host;
    private readonly List<Finger> _active = new(4);
    private readonly Stack<Finger> _pool = new(4);
    private readonly List<FingerInput> _queue = new(8);
    private readonly List<Action<Finger>> _downHandlers = new();
    private readonly List<Action<Finger>> _upHandlers = new();
    private readonly List<Action<Finger>> _dispatchBuffer = new(8);

    // Made with the fingers: a lambda's delegate is otherwise made on its first call, the first touch in play.
    private readonly Action<(Action<Finger> Handler, Finger Finger)> _callHandler = static s => s.Handler(s.Finger);
    private readonly List<FingerTransition> _transitions = new(8);

    // Two fingers made ahead (a press and a second touch), so that play's presses allocate nothing.
    internal Fingers(EngineHost host)
    {
        _host = host;
        _pool.Push(new Finger());
        _pool.Push(new Finger());
    }

    /// <summary>The fingers that are down, in the order they went down.</summary>
    public IReadOnlyList<Finger> Active => _active;

    /// <summary>True during the frame in which the back key (Escape) press was processed.</summary>
    public bool BackKeyDown => _host.Keys.IsDown(GameKey.Back);

    /// <summary>A finger went down (raised in the input phase, each handler isolated).</summary>
    public event Action<Finger> FingerDown
    {
        add => _downHandlers.Add(value);
        remove => _downHandlers.Remove(value);
    }

    /// <summary>A finger lifted; it is no longer in <see cref="Active"/> when this is raised.</summary>
    public event Action<Finger> FingerUp
    {
        add => _upHandlers.Add(value);
        remove => _upHandlers.Remove(value);
    }

    /// <summary>The finger with the given id, or null when it is not down.</summary>
    public Finger? Find(int id)
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Id == id) return _active[i];
        return null;
    }

    /// <summary>Queues a finger going down at a screen position (pixels, top-left origin).</summary>
    public void Press(int id, Vector2 position) => _queue.Add(new FingerInput(FingerInputKind.Press, id, position));

    /// <summary>Queues a move of a finger that is (or will be, by then) down; moves of unknown fingers are ignored.</summary>
    public void Move(int id, Vector2 position) => _queue.Add(new FingerInput(FingerInputKind.Move, id, position));

    /// <summary>Queues a finger lift; the up event carries its last position.</summary>
    public void Release(int id) => _queue.Add(new FingerInput(FingerInputKind.Release, id, default));

    /// <summary>Queues one entry as it was queued before (a replay).</summary>
    public void Queue(in FingerInput input) => _queue.Add(input);

    /// <summary>Queues a back-key press.</summary>
    public void PressBack() => _host.Keys.Press(GameKey.Back);

    /// <summary>The input queued for the next input phase, in order (what a recorder writes).</summary>
    public IReadOnlyList<FingerInput> Pending => _queue;

    /// <summary>The downs and ups applied in this frame's input phase, in order, for the canvas pointer events.</summary>
    internal IReadOnlyList<FingerTransition> Transitions => _transitions;

    /// <summary>
    /// Set once this frame's input phase has refreshed every active finger's <see cref="Finger.UiHit"/>, with nothing
    /// run since: the canvas pointer events can take those hits instead of testing again.
    /// </summary>
    internal bool HitsCurrent { get; private set; }

    internal void ProcessFrame()
    {
        HitsCurrent = false;
        _transitions.Clear();

        var now = _host.Time.UnscaledTime;
        for (var i = 0; i < _active.Count; i++)
        {
            var f = _active[i];
            f.LastScreenPosition = f.ScreenPosition;
            f.Age = now - f.DownTime;
        }

        if (_queue.Count == 0 && _active.Count == 0) return;
        _host.Ui.Layout(); // hit tests below see this frame's screen size and rectangles

        for (var q = 0; q < _queue.Count; q++)
        {
            var entry = _queue[q];
            switch (entry.Kind)
            {
                case FingerInputKind.Press: ApplyPress(entry.Id, entry.Position, now); break;
                case FingerInputKind.Move: ApplyMove(entry.Id, entry.Position); break;
                case FingerInputKind.Release: ApplyRelease(entry.Id); break;
            }
        }
        _queue.Clear();

        for (var i = 0; i < _active.Count; i++)
        {
            var f = _active[i];
            f.UiHit = _host.Ui.Raycast(f.ScreenPosition);
            f.IsOverUi = f.UiHit is not null;
        }
        HitsCurrent = true;
    }

    private void ApplyPress(int id, Vector2 position, float now)
    {
        if (Find(id) is not null)
        {
            ApplyMove(id, position);
            return;
        }
        var f = _pool.Count > 0 ? _pool.Pop() : new Finger();
        f.Id = id;
        f.ScreenPosition = f.StartScreenPosition = f.LastScreenPosition = position;
        f.DownTime = now;
        f.Age = 0;
        f.IsOverUi = f.StartedOverUi = _host.Ui.IsOverUi(position);
        f.IsDown = true;
        _active.Add(f);
        _transitions.Add(new FingerTransition(true, id, position));
        Raise(_downHandlers, f);
    }

    private void ApplyMove(int id, Vector2 position)
    {
        var f = Find(id);
        if (f is not null) f.ScreenPosition = position;
    }

    private void ApplyRelease(int id)
    {
        var f = Find(id);
        if (f is null) return;
        _active.RemoveReference(f);
        f.IsOverUi = _host.Ui.IsOverUi(f.ScreenPosition);
        f.UiHit = null;
        f.IsDown = false;
        _transitions.Add(new FingerTransition(false, id, f.ScreenPosition));
        Raise(_upHandlers, f);
        _pool.Push(f);
    }

    private void Raise(List<Action<Finger>> handlers, Finger finger)
    {
        if (handlers.Count == 0) return;
        // Handlers may subscribe or unsubscribe while being called: walk a copy.
        var start = _dispatchBuffer.Count;
        _dispatchBuffer.AddRange(handlers);
        var end = _dispatchBuffer.Count;
        for (var i = start; i < end; i++)
            _host.Guard((Handler: _dispatchBuffer[i], Finger: finger), _callHandler);
        _dispatchBuffer.RemoveRange(start, end - start);
    }
}
