using System.Numerics;

namespace Vantrel.Engine;

/// <summary>Tweens of a transform. Each starts running at once on the transform's host and stops when the transform's object is destroyed.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 target, float duration, bool snapping = false) =>
        TransformTween.Start(transform, TransformTweenKind.Move, target, duration, snapping: snapping);

    public static Tween TweenLocalMove(this Transform transform, Vector3 target, float duration, bool snapping = false) =>
        TransformTween.Start(transform, TransformTweenKind.LocalMove, target, duration, snapping: snapping);

    /// <summary>Turns the world rotation to the given Euler angles (degrees), the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenRotate(transform, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Turns the world rotation to <paramref name="target"/>, the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion target, float duration) =>
        TransformTween.Start(transform, TransformTweenKind.Rotate, target, duration);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenLocalRotate(transform, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion target, float duration) =>
        TransformTween.Start(transform, TransformTweenKind.LocalRotate, target, duration);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 target, float duration) =>
        TransformTween.Start(transform, TransformTweenKind.Scale, target, duration);

    public static Tween TweenScale(this Transform transform, float target, float duration) =>
        TweenScale(transform, new Vector3(target), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and swings back to where it was with <paramref name="vibrato"/>
    /// swings; <paramref name="elasticity"/> (0 to 1) is how far the swings go below the original scale.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TransformTween.Start(transform, TransformTweenKind.PunchScale, punch, duration, elasticity, vibrato);

    /// <summary>
    /// Jumps the world position to <paramref name="target"/> in <paramref name="jumps"/> arcs, each rising
    /// <paramref name="jumpPower"/> above the straight path along world +Y (a negative power bows downwards).
    /// Ends exactly at the target; with <paramref name="snapping"/> the position is rounded to whole units on the way.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 target, float jumpPower, int jumps, float duration, bool snapping = false) =>
        TransformTween.Start(transform, TransformTweenKind.Jump, target, duration, jumpPower, jumps, snapping);

    /// <summary>The same as <see cref="TweenJump"/> in the parent's space (the arc along the parent's +Y).</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 target, float jumpPower, int jumps, float duration, bool snapping = false) =>
        TransformTween.Start(transform, TransformTweenKind.LocalJump, target, duration, jumpPower, jumps, snapping);
}
