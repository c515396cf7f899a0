namespace Vantrel.Engine;

/// <summary>A test of one parameter; a transition is taken when all its conditions hold.</summary>
[ContentType]
public sealed class AnimatorCondition
{
    [Designer] public string Parameter = "";
    [Designer] public AnimatorConditionMode Mode;

    /// <summary>Compared with a float parameter by <see cref="AnimatorConditionMode.Greater"/> and <see cref="AnimatorConditionMode.Less"/>.</summary>
    [Designer, Range(-1e6, 1e6)] public float Threshold;
}
