namespace Vantrel.Engine;

/// <summary>A state of an animator controller: it plays one clip (or holds still without one).</summary>
[ContentType]
public sealed class AnimatorState
{
    [Designer] public string Name = "";
    [Designer] public AnimationClip? Clip;
    [Designer, Range(0, 100)] public float Speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    [Designer] public string SpeedParameter = "";
}
