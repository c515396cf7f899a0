namespace Vantrel.Engine;

/// <summary>What a <see cref="TransformTween"/> drives.</summary>
internal enum TransformTweenKind
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    PunchScale,
    Jump,
    LocalJump,
}
