/*
 * Blends an alpha linearly by the eased progress, on a tween object taken from the runner's pool
 * and pushed back by Recycle. The start value is read in Begin, not in Start.
 */
namespace Vantrel.Engine;

/// <summary>A tween of an <see cref="IAlphaTarget"/>'s alpha from its value at the start.</summary>
internal sealed class AlphaTween : TweenCore
{
    private IAlphaTarget _alphaTarget = null!;
    private float _to;
    private float _from;

    public static Tween Start(EngineHost host, IAlphaTarget target, float to, float duration)
    {
        var tween = host.Tweens.Take(host.Tweens.AlphaPool);
        // A target that is not an EngineObject is passed to Reset as null.
        tween.Reset(host, target as EngineObject, duration);
        tween._alphaTarget = target;
        tween._to = to;
        return new Tween(tween);
    }

    internal override void Recycle(TweenRunner runner)
    {
        _alphaTarget = null!;
        runner.AlphaPool.Push(this);
    }

    protected override void Begin() => _from = _alphaTarget.Alpha;

    protected override void Apply(float eased, float linear) => _alphaTarget.Alpha = _from + (_to - _from) * eased;
}
