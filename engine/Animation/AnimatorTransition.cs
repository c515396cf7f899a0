namespace Vantrel.Engine;

/// <summary>
/// A switch from state <see cref="From"/> (or from any other state) to <see cref="To"/>, taken when all conditions hold
/// and, with <see cref="HasExitTime"/>, the clip has played <see cref="ExitTime"/> of its length. A transition needs a
/// condition or an exit time. States switch at once (no cross-fade).
/// </summary>
[ContentType]
public sealed class AnimatorTransition
{
    [Designer] public string From = "";

    /// <summary>Taken from whichever state plays, except <see cref="To"/> itself; <see cref="From"/> is ignored.</summary>
    [Designer] public bool FromAnyState;

    [Designer] public string To = "";
    [Designer] public List<AnimatorCondition> Conditions = new();
    [Designer] public bool HasExitTime;

    /// <summary>Fraction of the clip's length (1 = its end; above 1 for later loops).</summary>
    [Designer, Range(0, 100)] public float ExitTime = 1f;

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.Trigger, 0f);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    private AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}
