namespace Vantrel.Engine;

/// <summary>Parameters, states and transitions that an <see cref="Animator"/> plays. Build in code or load as content.</summary>
[ContentType]
public sealed class AnimatorController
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

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float f, bool b)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Kind = kind, DefaultFloat = f, DefaultBool = b });
        return this;
    }
}
