using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Turns a back-key press into a click on exactly one button, the one of highest priority. In the update phase
/// every simulator claims the press with its priority; in the late phase the first simulator holding the
/// maximum resets it, marks the press handled on the host's game keys and clicks its button (whatever the
/// button's interactable state).
/// </summary>
[ContentType]
public sealed class BackButtonPressSimulator : Component
{
    // Stored plus one so that the default of every thread's copy is the resting value -1.
    // Thread-static: each host runs on its own thread (tests run hosts in parallel), and a press is per host.
    [ThreadStatic] private static int _currentMaxPriorityPlusOne;

    // The frame whose press the claim belongs to. A claim whose simulator was disabled or destroyed before the late
    // phase would otherwise stay: later presses below it would click nothing, and a simulator of its priority
    // would click without a press.
    [ThreadStatic] private static int _claimFrame;
    [ThreadStatic] private static GameTime? _claimClock; // the claiming host's clock: a press is per host

    /// <summary>Highest priority that claimed the current back press; -1 when no press is pending.</summary>
    public static int CurrentMaxPriority
    {
        get => _currentMaxPriorityPlusOne - 1;
        set => _currentMaxPriorityPlusOne = value + 1;
    }

    /// <summary>0 or greater: -1 would match the resting value and click every frame.</summary>
    [Designer] private int _priority = 0;

    [Designer, Required] private Button _button = null!;

    [Inject] private EngineLog _log = null!;
    [Inject] private GameTime _time = null!;
    [Inject] private Fingers _fingers = null!;
    [Inject] private GameKeys _keys = null!;

    protected override void OnStarted()
    {
        if (_priority < 0) _log.Error($"Back-button priority {_priority} is below 0; this simulator never clicks.", this);
    }

    protected override void OnFrameUpdate()
    {
        ExpireStaleClaim();
        if (!_fingers.BackKeyDown || _priority < 0) return;
        _claimFrame = _time.FrameCount;
        _claimClock = _time;
        if (_priority == CurrentMaxPriority) _log.Error("Same priority!", this);
        if (CurrentMaxPriority < _priority) CurrentMaxPriority = _priority;
    }

    protected override void OnLateFrameUpdate()
    {
        ExpireStaleClaim();
        if (_priority < 0 || _priority != CurrentMaxPriority) return;
        CurrentMaxPriority = -1;
        _claimClock = null;
        _keys.MarkBackHandled();
        _button.InvokeClick();
    }

    private void ExpireStaleClaim()
    {
        if (CurrentMaxPriority == -1 || (ReferenceEquals(_claimClock, _time) && _claimFrame == _time.FrameCount)) return;
        CurrentMaxPriority = -1;
        _claimClock = null;
    }
}
