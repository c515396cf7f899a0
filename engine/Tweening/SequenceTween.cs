/*
 * Plays a group of child tweens on one shared timeline. Insert claims a running tween by setting
 * its Owner, which makes the runner stop stepping it and drop it from the running list; from then
 * on Apply drives it through Evaluate and Finish. Apply compares the new time with the previous
 * one to tell forward play from a restart or a yoyo return. When the sequence leaves the running
 * list, Recycle also pools the children.
 */
namespace Vantrel.Engine;

/// <summary>The state of a <see cref="Sequence"/>: its children and where each starts on its timeline.</summary>
internal sealed class SequenceTween : TweenCore
{
    private readonly List<Entry> _entries = new(4);
    private float _lastStart;
    private float _lastTime;

    public static SequenceTween Start(EngineHost host, EngineObject? target)
    {
        var sequence = host.Tweens.Take(host.Tweens.SequencePool);
        sequence.Reset(host, target, 0f);
        // Must follow Reset, which puts the default ease back.
        sequence.Ease = Ease.Linear;
        sequence._entries.Clear();
        sequence._lastStart = 0f;
        sequence._lastTime = 0f;
        return sequence;
    }

    /// <summary>Back to the pool with its children, which only the sequence advanced.</summary>
    internal override void Recycle(TweenRunner runner)
    {
        foreach (var e in _entries) e.Tween.Recycle(runner);
        _entries.Clear();
        runner.SequencePool.Push(this);
    }

    public int Count => _entries.Count;

    public float LastStart => _lastStart;

    public void AppendInterval(float seconds) => Duration += MathF.Max(0f, seconds);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public void Insert(float time, TweenCore? tween)
    {
        if (tween is null || !tween.IsActive) throw new InvalidOperationException("Only running tweens can be added to a sequence.");
        if (tween.Owner is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        // Set only after the checks above, so a rejected tween keeps running by itself.
        tween.Owner = this;
        time = MathF.Max(0f, time);
        _entries.Add(new Entry(tween, time));
        _lastStart = time;
        // A tween inside the existing span adds nothing: with Duration 2, a 0.5 s tween at 1
        // leaves it at 2.
        Duration = MathF.Max(Duration, time + Length(tween));
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float linear)
    {
        var time = eased * Duration;
        if (time >= _lastTime)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                var local = time - e.Start;
                if (local < 0f || e.Tween.IsComplete || !e.Tween.IsActive) continue;
                var length = Length(e.Tween);
                if (local >= length)
                {
                    e.Tween.Evaluate(length);
                    // Evaluate deactivates a child whose target is gone, and such a child must not
                    // run its callbacks.
                    if (e.Tween.IsActive) e.Tween.Finish();
                }
                else e.Tween.Evaluate(local);
            }
        }
        else
        {
            // Backwards, so that of children sharing a target the earliest added writes last and
            // its value stands.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween.TargetGone) continue;
                // Evaluating an unreached child would make it read its start values too early.
                if (_lastTime < e.Start) continue; // not reached yet
                var local = time - e.Start;
                var length = Length(e.Tween);
                // Reviving the child lets it finish, and call back, again on the next forward
                // pass.
                if (e.Tween.IsComplete && local < length) e.Tween.Rewind();
                if (e.Tween.IsActive) e.Tween.Evaluate(Math.Clamp(local, 0f, length));
            }
        }
        _lastTime = time;
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries) e.Tween.Kill();
    }

    /// <summary>
    /// An endless child counts one cycle, which keeps the timeline's length finite.
    /// </summary>
    private static float Length(TweenCore tween) =>
        float.IsPositiveInfinity(tween.TotalDuration) ? tween.Duration : tween.TotalDuration;

    private readonly record struct Entry(TweenCore Tween, float Start);
}
