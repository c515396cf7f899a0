using Core.ConfiguredEvents;
using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>Maps a number from an input range through a curve to an output range, and publishes it.</summary>
[ContentType]
public sealed class FloatMapper : Component
{
    [ContentType]
    public class FromToFloat
    {
        [Designer] public float from = 0f;
        [Designer] public float to = 1f;
    }

    [Designer] private FromToFloat _inputValue = new();
    [Designer] private FromToFloat _outputValue = new();
    [Designer] private AnimationCurve _animationCurve = AnimationCurve.Linear01();
    [Designer] private ConfiguredEventFloat _newValueEvent = new();

    /// <summary>
    /// The value's position in the input range (clamped, 0 for an empty range), shaped by the curve (cut to
    /// [0, 1]) and placed in the output range; published, then returned.
    /// </summary>
    public float Map(float value)
    {
        var t = MathUtil.InverseLerp(_inputValue.from, _inputValue.to, value);
        var a = Math.Clamp(_animationCurve.Evaluate(t), 0f, 1f);
        var result = _outputValue.from + (_outputValue.to - _outputValue.from) * a;
        _newValueEvent.Invoke(result);
        return result;
    }
}
