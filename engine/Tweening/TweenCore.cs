namespace Vantrel.Engine;

/// <summary>
/// The state of one running tween, behind the <see cref="Tween"/> handles given out for it. Cores are pooled by the
/// host's <see cref="TweenRunner"/>: an ended core goes back to its pool when it leaves the running list, and taking
/// it again starts a new <see cref="Generation"/>, so older handles to it read as ended and change nothing.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Frame sums of float deltas may fall short of the duration by this much and still complete.</summary>
    private const float TimeTolerance = 1e-5f;

    private readonly List<StateCallback> _onComplete = new(2);
    private float _delayLeft;
    private float _time;
    private bool _started;

    public EngineHost Host { get; private set; } = null!;

    /// <summary>The object whose destruction stops the tween; null for none.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Counts the uses of this core; a handle is live while its generation is the core's.</summary>
    public int Generation { get; private set; }

    /// <summary>Starts a new use: every setting back to its default, running, and (unless owned later) in the host's list.</summary>
    protected void Reset(EngineHost host, EngineObject? target, float duration)
    {
        Generation++;
        Host = host;
        Target = target;
        Duration = MathF.Max(0f, duration);
        Ease = Easing.Default;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        IsUnscaled = false;
        IsActive = true;
        IsComplete = false;
        Owner = null;
        _onComplete.Clear();
        _delayLeft = 0f;
        _time = 0f;
        _started = false;
        host.Tweens.Add(this);
    }

    /// <summary>Back to its pool in <paramref name="runner"/>; its handles stay as they read until the core is taken again.</summary>
    internal abstract void Recycle(TweenRunner runner);

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds played, over all cycles, not counting the delay.</summary>
    public float Elapsed => _time;

    public Ease Ease { get; protected set; } = Easing.Default;
    public int Loops { get; private set; } = 1;
    public LoopMode LoopMode { get; private set; }

    /// <summary>Advances with unscaled time when set.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Running: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>The sequence that owns and advances this tween, if any.</summary>
    public SequenceTween? Owner { get; internal set; }

    /// <summary>Seconds of all cycles; infinity when looping forever.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public void SetEase(Ease ease) => Ease = ease;

    /// <summary>Plays <paramref name="count"/> cycles (-1: forever).</summary>
    public void SetLoops(int count, LoopMode mode)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopMode = mode;
    }

    /// <summary>Waits the given seconds before the first cycle starts.</summary>
    public void SetDelay(float seconds) => _delayLeft = MathF.Max(0f, seconds);

    public void SetUnscaled(bool unscaled) => IsUnscaled = unscaled;

    /// <summary>Adds a callback run once when the tween completes (not when killed or stopped by its target).</summary>
    public void OnComplete(StateCallback callback) => _onComplete.Add(callback);

    /// <summary>Stops at once. With <paramref name="complete"/> it first jumps to its end and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !TargetGone)
        {
            if (float.IsPositiveInfinity(TotalDuration)) EvaluateEndOfCycle();
            else Evaluate(TotalDuration);
            Finish();
            return;
        }
        IsActive = false;
        OnKilled();
    }

    internal bool TargetGone => Target is not null && (Target.IsDestroyed || Target.IsPutAway);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; completes and calls back at the end.</summary>
    internal void Step(float deltaTime)
    {
        if (!IsActive) return;
        if (TargetGone)
        {
            IsActive = false;
            return;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= deltaTime;
            if (_delayLeft > 0f) return;
            deltaTime = -_delayLeft;
            _delayLeft = 0f;
        }
        var time = _time + deltaTime;
        var total = TotalDuration;
        if (time >= total - TimeTolerance)
        {
            Evaluate(total);
            if (IsActive) Finish();
        }
        else Evaluate(time);
    }

    /// <summary>Shows the tween at the given time (0 to <see cref="TotalDuration"/>) without completing it.</summary>
    internal void Evaluate(float time)
    {
        if (TargetGone)
        {
            IsActive = false;
            return;
        }
        _time = time;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        float position;
        var cycle = 0;
        if (Duration <= 0f)
        {
            position = 1f;
            cycle = Loops < 0 ? 0 : Loops - 1;
        }
        else if (time >= TotalDuration)
        {
            position = 1f;
            cycle = Loops - 1;
        }
        else
        {
            cycle = (int)(time / Duration);
            position = (time - cycle * Duration) / Duration;
        }
        if (LoopMode == LoopMode.Yoyo && (cycle & 1) == 1) position = 1f - position;
        Apply(Easing.Evaluate(Ease, position), position);
    }

    private void EvaluateEndOfCycle()
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        Apply(1f, 1f);
    }

    /// <summary>Makes a completed child playable again when its restarted owner plays it again.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        IsActive = true;
        _time = 0f;
    }

    /// <summary>Completes and runs the callbacks, each guarded: one failing callback is logged, the next runs.</summary>
    internal void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        IsActive = false;
        // The callbacks added so far: one added by a callback does not run.
        var count = _onComplete.Count;
        for (var i = 0; i < count; i++) Invoke(_onComplete[i]);
    }

    private void Invoke(StateCallback callback)
    {
        try
        {
            callback.Invoke();
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, Target);
        }
    }

    /// <summary>Reads the start values; called when the tween first advances.</summary>
    protected abstract void Begin();

    /// <summary>Applies the value at <paramref name="eased"/> (eased progress) of the cycle; <paramref name="linear"/> is the plain progress.</summary>
    protected abstract void Apply(float eased, float linear);

    protected virtual void OnKilled()
    {
    }
}
