namespace Vantrel.Engine;

/// <summary>
/// Advances the running tweens once per frame, in the update phase (host.Tweens). Tweens created during an update
/// first advance on the next frame; finished and killed tweens leave the list at the end of the update.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(256);

    internal TweenRunner(EngineHost host) => Host = host;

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

    internal void Add(Tween tween) => _tweens.Add(tween);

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
            if (!t.IsActive || t.Owner is not null) continue;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
