namespace Vantrel.Engine;

/// <summary>A tween of a float handed to a setter each update.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Action<float> _setter;
    private readonly float _to;
    private readonly float _from;

    public FloatTween(EngineHost host, EngineObject? target, float from, float to, float duration, Action<float> setter)
        : base(host, target, duration)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float linear) => _setter(_from + (_to - _from) * eased);
}
