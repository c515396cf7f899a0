namespace Vantrel.Engine;

/// <summary>
/// A handle to a timeline that owns and plays child tweens: <see cref="Append"/> places a tween after everything so
/// far, <see cref="Join"/> alongside the last appended one. Children complete (and call back) as the timeline passes
/// their ends. The timeline itself is linear unless <see cref="Tween.SetEase"/> says otherwise. A child that loops
/// forever counts one cycle on the timeline. Pooled as every tween is: see <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(SequenceTween core) => _tween = new Tween(core);

    private SequenceTween? Core => (SequenceTween?)_tween.Core;

    public int Count => Core?.Count ?? 0;

    /// <summary>Seconds of the timeline so far.</summary>
    public float Duration => _tween.Duration;

    public bool IsActive => _tween.IsActive;

    public bool IsComplete => _tween.IsComplete;

    /// <summary>Places <paramref name="tween"/> after the end of everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the last appended (or inserted) tween.</summary>
    public Sequence Join(Tween tween) => Insert(Core?.LastStart ?? 0f, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var core = Core ?? throw new InvalidOperationException("The sequence has ended; add tweens to a running one.");
        core.Insert(time, tween.Core);
        return this;
    }

    /// <summary>Adds a callback at the sequence's current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var core = Core ?? throw new InvalidOperationException("The sequence has ended; add callbacks to a running one.");
        var marker = FloatTween.Start(core.Host, null, 0f, 0f, 0f, null);
        marker.OnComplete(new StateCallback(callback));
        core.Insert(Duration, marker);
        return this;
    }

    public Tween SetEase(Ease ease) => _tween.SetEase(ease);

    /// <summary>Plays <paramref name="count"/> cycles (-1: forever).</summary>
    public Tween SetLoops(int count, LoopMode mode = LoopMode.Restart) => _tween.SetLoops(count, mode);

    public Tween OnComplete(Action callback) => _tween.OnComplete(callback);

    public void Kill(bool complete = false) => _tween.Kill(complete);

    /// <summary>The sequence as a tween, to keep, kill or place in another sequence.</summary>
    public static implicit operator Tween(Sequence sequence) => sequence._tween;
}
