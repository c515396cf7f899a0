namespace Vantrel.Engine;

/// <summary>A tween of an <see cref="IAlphaTarget"/>'s alpha from its value at the start.</summary>
internal sealed class AlphaTween : Tween
{
    private readonly IAlphaTarget _alphaTarget;
    private readonly float _to;
    private float _from;

    public AlphaTween(EngineHost host, IAlphaTarget target, float to, float duration)
        : base(host, target as EngineObject, duration)
    {
        _alphaTarget = target;
        _to = to;
    }

    protected override void Begin() => _from = _alphaTarget.Alpha;

    protected override void Apply(float eased, float linear) => _alphaTarget.Alpha = _from + (_to - _from) * eased;
}
