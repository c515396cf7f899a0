namespace Vantrel.Engine;

/// <summary>Parameters, states and transitions that an <see cref="Animator"/> plays. Build in code or load as content.</summary>
[ContentType]
public sealed class AnimatorController : IContentChecked
{
    [Designer] public List<AnimatorParameter> Parameters = new();
    [Designer] public List<AnimatorState> States = new();
    [Designer] public List<AnimatorTransition> Transitions = new();

    /// <summary>The state played first; empty for the first state.</summary>
    [Designer] public string DefaultState = "";

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f, false);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterKind.Float, value, false);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterKind.Bool, 0f, value);

    public AnimatorController AddState(string name, AnimationClip? clip = null, float speed = 1f, string speedParameter = "")
    {
        States.Add(new AnimatorState { Name = name, Clip = clip, Speed = speed, SpeedParameter = speedParameter });
        return this;
    }

    /// <summary>Adds a transition; chain its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var transition = new AnimatorTransition { From = from, To = to };
        Transitions.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition { FromAnyState = true, To = to };
        Transitions.Add(transition);
        return transition;
    }

    /// <summary>The parameter kind that a condition mode tests.</summary>
    public static AnimatorParameterKind KindTestedBy(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.Trigger => AnimatorParameterKind.Trigger,
        AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse => AnimatorParameterKind.Bool,
        _ => AnimatorParameterKind.Float,
    };

    /// <summary>
    /// Reports names that do not match: duplicate or empty parameter and state names, a missing default state, a
    /// speed parameter that is no float, transitions to or from missing states, without a condition or an exit time,
    /// and conditions on a missing parameter or one of another kind. An animator skips what is reported.
    /// </summary>
    public void CheckContent(Action<string, string> report)
    {
        var kinds = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (p.Name.Length == 0) report($"Parameters[{i}].Name", "a parameter needs a name");
            else if (!kinds.TryAdd(p.Name, p.Kind)) report($"Parameters[{i}].Name", $"parameter '{p.Name}' is declared twice");
        }
        var states = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s.Name.Length == 0) report($"States[{i}].Name", "a state needs a name");
            else if (!states.Add(s.Name)) report($"States[{i}].Name", $"state '{s.Name}' is declared twice");
            if (s.SpeedParameter.Length > 0 && !(kinds.TryGetValue(s.SpeedParameter, out var kind) && kind == AnimatorParameterKind.Float))
                report($"States[{i}].SpeedParameter", $"'{s.SpeedParameter}' is not a float parameter");
        }
        if (DefaultState.Length > 0 && !states.Contains(DefaultState)) report("DefaultState", $"no state '{DefaultState}'");
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (!states.Contains(t.To)) report($"Transitions[{i}].To", $"no state '{t.To}'");
            if (!t.FromAnyState && !states.Contains(t.From)) report($"Transitions[{i}].From", $"no state '{t.From}'");
            if (t.Conditions.Count == 0 && !t.HasExitTime) report($"Transitions[{i}]", "a transition needs a condition or an exit time");
            for (var j = 0; j < t.Conditions.Count; j++)
            {
                var c = t.Conditions[j];
                var wanted = KindTestedBy(c.Mode);
                if (!(kinds.TryGetValue(c.Parameter, out var kind) && kind == wanted))
                    report($"Transitions[{i}].Conditions[{j}].Parameter",
                        $"'{c.Parameter}' is not a {wanted.ToString().ToLowerInvariant()} parameter");
            }
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float f, bool b)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Kind = kind, DefaultFloat = f, DefaultBool = b });
        return this;
    }
}
