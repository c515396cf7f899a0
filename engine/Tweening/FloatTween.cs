/*
 * Drives a setter with a value blended between two given floats, on a tween object that Start
 * takes from the runner's pool and Recycle returns to it.
 */
namespace Vantrel.Engine;

/// <summary>A tween of a float handed to a setter each update.</summary>
internal sealed class FloatTween : TweenCore
{
    /// <summary>
    /// Stands in for a missing setter, so Apply can call without a null check.
    /// </summary>
    private static readonly Action<float> Nothing = static _ => { };

    private Action<float> _setter = Nothing;
    private float _to;
    private float _from;

    public static FloatTween Start(EngineHost host, EngineObject? target, float from, float to, float duration, Action<float>? setter)
    {
        var tween = host.Tweens.Take(host.Tweens.FloatPool);
        tween.Reset(host, target, duration);
        tween._from = from;
        tween._to = to;
        tween._setter = setter ?? Nothing;
        return tween;
    }

    internal override void Recycle(TweenRunner runner)
    {
        // Drops the setter so a pooled tween does not keep alive what it captured.
        _setter = Nothing;
        runner.FloatPool.Push(this);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float linear) => _setter(_from + (_to - _from) * eased);
}
