namespace Vantrel.Engine;

/// <summary>
/// A timeline that owns and plays child tweens: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> alongside the last appended one. Children complete (and call back) as the timeline passes
/// their ends. The timeline itself is linear unless <see cref="Tween.SetEase"/> says otherwise. A child that loops
/// forever counts one cycle on the timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private float _lastTime;

    internal Sequence(EngineHost host, EngineObject? target) : base(host, target, 0f) => Ease = Ease.Linear;

    public int Count => _entries.Count;

    /// <summary>Places <paramref name="tween"/> after the end of everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the last appended (or inserted) tween.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (tween.Owner is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive) throw new InvalidOperationException("Only running tweens can be added to a sequence.");
        tween.Owner = this;
        time = MathF.Max(0f, time);
        _entries.Add(new Entry(tween, time));
        _lastStart = time;
        Duration = MathF.Max(Duration, time + Length(tween));
        return this;
    }

    /// <summary>Adds a callback at the sequence's current end.</summary>
    public Sequence AppendCallback(Action callback) => Insert(Duration, new FloatTween(Host, null, 0f, 0f, 0f, static _ => { }).OnComplete(callback));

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
                    if (e.Tween.IsActive) e.Tween.Finish();
                }
                else e.Tween.Evaluate(local);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween.TargetGone) continue;
                if (_lastTime < e.Start) continue; // not reached yet
                var local = time - e.Start;
                var length = Length(e.Tween);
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

    private static float Length(Tween tween) =>
        float.IsPositiveInfinity(tween.TotalDuration) ? tween.Duration : tween.TotalDuration;

    private readonly record struct Entry(Tween Tween, float Start);
}
