/*
 * Animates one transform property, chosen by the kind, between a value read at the first
 * evaluation and an end value given at the start. Both Start overloads go through Take, which gets
 * a pooled core, registers it with the runner through Reset and clears earlier settings. Begin
 * then captures the start value, and Apply writes the property on each evaluation, using
 * JumpPoint, PunchWave and Snap to shape the result.
 */
using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A tween of a transform's position, rotation or scale.</summary>
internal sealed class TransformTween : TweenCore
{
    private Transform _transform = null!;
    private TransformTweenKind _kind;
    /// <summary>
    /// Target value for moves, jumps and scales; for a punch, the offset added to the starting
    /// scale at full swing.
    /// </summary>
    private Vector3 _end;
    private Quaternion _endRotation;
    private Vector3 _start;
    private Quaternion _startRotation;

    // Jump: height and count; punch: vibrato and elasticity.
    private float _power;
    private int _count;
    private bool _snapping;

    public static Tween Start(Transform transform, TransformTweenKind kind, Vector3 end, float duration,
        float power = 0f, int count = 1, bool snapping = false)
    {
        var tween = Take(transform, kind, duration);
        tween._end = end;
        tween._power = power;
        tween._count = Math.Max(1, count);
        tween._snapping = snapping;
        // The handle copies the core's generation, so it is made after Take has advanced it.
        return new Tween(tween);
    }

    public static Tween Start(Transform transform, TransformTweenKind kind, Quaternion end, float duration)
    {
        var tween = Take(transform, kind, duration);
        // Slerp expects unit quaternions.
        tween._endRotation = Quaternion.Normalize(end);
        return new Tween(tween);
    }

    private static TransformTween Take(Transform transform, TransformTweenKind kind, float duration)
    {
        var host = transform.Host;
        var tween = host.Tweens.Take(host.Tweens.TransformPool);
        tween.Reset(host, transform, duration);
        tween._transform = transform;
        tween._kind = kind;
        tween._end = default;
        tween._endRotation = default;
        tween._start = default;
        tween._startRotation = default;
        tween._power = 0f;
        tween._count = 1;
        tween._snapping = false;
        return tween;
    }

    internal override void Recycle(TweenRunner runner)
    {
        // A pooled core must not keep the transform reachable.
        _transform = null!;
        runner.TransformPool.Push(this);
    }

    /// <summary>
    /// Runs once per use, at the first evaluation, so a delayed or sequenced tween starts from
    /// wherever the transform is by then. A rewind by the owning sequence keeps these values.
    /// </summary>
    protected override void Begin()
    {
        switch (_kind)
        {
            case TransformTweenKind.Move:
            case TransformTweenKind.Jump:
                _start = _transform.Position;
                break;
            case TransformTweenKind.LocalMove:
            case TransformTweenKind.LocalJump:
                _start = _transform.LocalPosition;
                break;
            case TransformTweenKind.Rotate:
                _startRotation = _transform.Rotation;
                break;
            case TransformTweenKind.LocalRotate:
                _startRotation = _transform.LocalRotation;
                break;
            case TransformTweenKind.Scale:
            case TransformTweenKind.PunchScale:
                _start = _transform.LocalScale;
                break;
        }
    }

    protected override void Apply(float eased, float linear)
    {
        switch (_kind)
        {
            case TransformTweenKind.Move:
                _transform.Position = Snap(Vector3.Lerp(_start, _end, eased), eased);
                break;
            case TransformTweenKind.LocalMove:
                _transform.LocalPosition = Snap(Vector3.Lerp(_start, _end, eased), eased);
                break;
            case TransformTweenKind.Jump:
                _transform.Position = Snap(JumpPoint(eased), eased);
                break;
            case TransformTweenKind.LocalJump:
                _transform.LocalPosition = Snap(JumpPoint(eased), eased);
                break;
            case TransformTweenKind.Rotate:
                _transform.Rotation = Quaternion.Slerp(_startRotation, _endRotation, eased);
                break;
            case TransformTweenKind.LocalRotate:
                _transform.LocalRotation = Quaternion.Slerp(_startRotation, _endRotation, eased);
                break;
            case TransformTweenKind.Scale:
                _transform.LocalScale = Vector3.Lerp(_start, _end, eased);
                break;
            case TransformTweenKind.PunchScale:
                // Computed from the captured start, not the current scale, so swings do not
                // accumulate.
                _transform.LocalScale = _start + _end * PunchWave(eased);
                break;
        }
    }

    /// <summary>The straight path plus, per jump, one parabolic arc that peaks <see cref="_power"/> above it along +Y.</summary>
    private Vector3 JumpPoint(float t)
    {
        // Lands exactly on the end, free of rounding in the interpolation.
        if (t >= 1f) return _end;
        var point = Vector3.Lerp(_start, _end, t);
        var phase = t * _count;
        phase -= MathF.Floor(phase);
        // The factor 4 makes the arc peak at exactly the power: with 2 jumps, t = 0.25 gives phase
        // 0.5 and 4 * 0.5 * 0.5 = 1, while t = 0.5 gives phase 0, touching the straight path
        // between jumps.
        point.Y += _power * 4f * phase * (1f - phase);
        return point;
    }

    /// <summary>
    /// Offset factor of a punch: out to 1, then <see cref="_count"/> (vibrato) swings that fade linearly to 0 at the end;
    /// swings below the rest value are scaled by the elasticity (0 to 1).
    /// </summary>
    private float PunchWave(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // With a count of 1, t = 0.25 gives 1 * 0.75 = 0.75 and t = 0.75 gives -1 * 0.25 = -0.25,
        // which an elasticity of 0.5 reduces to -0.125.
        var wave = MathF.Sin(2f * MathF.PI * _count * t) * (1f - t);
        if (wave < 0f) wave *= Math.Clamp(_power, 0f, 1f);
        return wave;
    }

    private Vector3 Snap(Vector3 v, float t)
    {
        if (!_snapping) return v;
        // The end is returned unrounded, so a target of 3.7 is reached as 3.7 though the steps
        // before it were whole numbers.
        if (t >= 1f) return _end;
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    }
}
