namespace Vantrel.Engine;

/// <summary>
/// Advances the running tweens once per frame, in the update phase (host.Tweens). Tweens created during an update
/// first advance on the next frame; finished and killed tweens leave the list at the end of the update and go back
/// to their pools (a sequence with its children), so play that keeps making tweens allocates none once the pools
/// hold as many as ran at once.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Cores of each kind made with the host, before the first level: more than the game runs at once.</summary>
    private const int Reserved = 48;

    private readonly List<TweenCore> _tweens = new(256);

    internal readonly Stack<TransformTween> TransformPool = new();
    internal readonly Stack<FloatTween> FloatPool = new();
    internal readonly Stack<AlphaTween> AlphaPool = new();
    internal readonly Stack<SequenceTween> SequencePool = new();

    internal TweenRunner(EngineHost host)
    {
        Host = host;
        Reserve(TransformPool, Reserved);
        Reserve(FloatPool, Reserved / 4);
        Reserve(AlphaPool, Reserved / 4);
        Reserve(SequencePool, Reserved / 4);
    }

    public EngineHost Host { get; }

    /// <summary>Tweens still running at top level (not counting those owned by a sequence), for leak checks.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Owner is null && !t.TargetGone) count++;
            return count;
        }
    }

    internal void Add(TweenCore tween) => _tweens.Add(tween);

    internal T Take<T>(Stack<T> pool) where T : TweenCore, new() => pool.TryPop(out var tween) ? tween : new T();

    private static void Reserve<T>(Stack<T> pool, int count) where T : TweenCore, new()
    {
        for (var i = 0; i < count; i++) pool.Push(new T());
    }

    /// <summary>Kills, without completing, every tween whose target is <paramref name="target"/> or a component of it.</summary>
    public void KillAll(EngineObject target, bool complete = false)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Owner is not null || !t.IsActive) continue;
            var owner = t.Target;
            if (ReferenceEquals(owner, target) || owner is Component c && ReferenceEquals(c.SceneObject, target)) t.Kill(complete);
        }
    }

    /// <summary>Kills every running tween.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Owner is null) _tweens[i].Kill();
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Owner is not null || !t.IsActive) continue;
            t.Step(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Owner is not null) continue; // advanced, and later pooled, by its sequence
            if (!t.IsActive)
            {
                t.Recycle(this);
                continue;
            }
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
