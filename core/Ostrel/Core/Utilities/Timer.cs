namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// A countdown that its owner ticks once per frame. A new timer runs at once; it ends when a tick brings the
/// remaining time to zero or below, fires <see cref="Ended"/> once and stays at exactly 0 until restarted.
/// </summary>
public sealed class Timer
{
    // Seconds left; exactly 0 means ended. Kept with the owner's data so it can be inspected.
    private float _remainingSeconds;
    private float _duration;

    public Timer(float duration)
    {
        _remainingSeconds = duration;
        _duration = duration;
    }

    /// <summary>Fired when a tick brings the remaining time to zero or below.</summary>
    public event Action? Ended;

    public float RemainingSeconds => _remainingSeconds;

    /// <summary>True exactly when the remaining time is 0 (or -0).</summary>
    public bool IsEnded => MathF.Abs(_remainingSeconds) < float.Epsilon;

    /// <summary>Runs the timer again for its full duration; fires nothing. A timer of duration 0 stays ended.</summary>
    public void Start() => _remainingSeconds = _duration;

    /// <summary>Runs the timer again for a new duration, as a new timer of that duration would; fires nothing.</summary>
    public void Restart(float duration)
    {
        _duration = duration;
        _remainingSeconds = duration;
    }

    /// <summary>Advances the countdown by the frame's scaled delta time.</summary>
    public void Tick(float deltaTime)
    {
        if (IsEnded) return;
        _remainingSeconds -= deltaTime;
        CheckForTimerEnd();
    }

    private void CheckForTimerEnd()
    {
        if (_remainingSeconds > 0f) return;
        // The overshoot is dropped; handlers see an ended timer and may restart it.
        _remainingSeconds = 0f;
        OnTimerEnded();
    }

    private void OnTimerEnded() => Ended?.Invoke();
}
