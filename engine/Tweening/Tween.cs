namespace Vantrel.Engine;

/// <summary>
/// A handle to a value animated over time. Created running (by the extension methods, <see cref="Tweens"/> or a
/// <see cref="Sequence"/>); settings apply from the next update. Start values are read when the tween first
/// advances. A tween whose target is destroyed stops quietly, without its completion callback.
/// <para>
/// The tween's state is pooled: once the tween has ended and left the running list it may serve a later tween. A
/// handle kept from before then reads as not running (and no longer complete) and its calls change nothing, so a
/// late <see cref="Kill"/> never stops someone else's tween. The default handle is such an ended one.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The tween's state while this handle is its current one.</summary>
    internal TweenCore? Core => _core is not null && _core.Generation == _generation ? _core : null;

    /// <summary>Running: neither completed, killed nor stopped by its target.</summary>
    public bool IsActive => Core?.IsActive ?? false;

    public bool IsComplete => Core?.IsComplete ?? false;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds of all cycles; infinity when looping forever.</summary>
    public float TotalDuration => Core?.TotalDuration ?? 0f;

    /// <summary>Seconds played, over all cycles, not counting the delay.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    public Ease Ease => Core?.Ease ?? Easing.Default;

    public Tween SetEase(Ease ease)
    {
        Core?.SetEase(ease);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (-1: forever).</summary>
    public Tween SetLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        Core?.SetLoops(count, mode);
        return this;
    }

    /// <summary>Waits the given seconds before the first cycle starts.</summary>
    public Tween SetDelay(float seconds)
    {
        Core?.SetDelay(seconds);
        return this;
    }

    /// <summary>Advances with unscaled time when set.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Core?.SetUnscaled(unscaled);
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when killed or stopped by its target).</summary>
    public Tween OnComplete(Action callback)
    {
        Core?.OnComplete(new StateCallback(callback));
        return this;
    }

    /// <summary>
    /// Adds a callback run once with <paramref name="state"/> when the tween completes; with a static lambda nothing
    /// is allocated.
    /// </summary>
    public Tween OnComplete<TState>(Action<TState> callback, TState state) where TState : class
    {
        Core?.OnComplete(StateCallback.With(callback, state));
        return this;
    }

    /// <summary>Stops at once. With <paramref name="complete"/> it first jumps to its end and runs its callbacks.</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
