namespace Vantrel.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the children named by the clips' paths.
/// Each frame (update phase) it advances by the scaled delta time; <see cref="Update"/> jumps ahead at once.
/// Child curves set their transforms' local values. Curves of the animator's own object (path "") are root motion:
/// while <see cref="ApplyRootMotion"/> is on, their change moves and turns the object from wherever it stands;
/// while it is off they are ignored.
/// </summary>
[ContentType]
public sealed class Animator : Component, IContentChecked
{
    private const float MaxStep = 1f / 60f;
    private const int MaxTransitionsPerStep = 4;

    /// <summary>The controller, inline; used when <see cref="ControllerAsset"/> is empty.</summary>
    [Designer] public AnimatorController? Controller;

    [Designer] public AnimatorControllerAsset? ControllerAsset;
    [Designer] public bool ApplyRootMotion;

    /// <summary>Playback speed of every state.</summary>
    [Designer, Range(0, 100)] public float Speed = 1f;

    private readonly Dictionary<string, int> _parameterIndex = new();
    private readonly Dictionary<string, int> _stateIndex = new();
    private readonly HashSet<string> _warned = new();
    private readonly AnimationEventDispatcher _events = new();
    private AnimatorController? _built;
    private AnimatorParameterKind[] _kinds = [];
    private float[] _floats = [];
    private float[] _velocities = [];
    private bool[] _flags = [];
    private StateRuntime[] _states = [];
    private TransitionRuntime[] _transitions = [];
    private int[] _anyState = [];
    private int _current = -1;
    private float _stateTime;
    private bool _freshState;

    /// <summary>The controller in use: the asset's, else the inline one.</summary>
    public AnimatorController? ActiveController => ControllerAsset?.Controller ?? Controller;

    public string CurrentStateName => Ensure() && _current >= 0 ? _states[_current].Name : "";

    /// <summary>Seconds the current state has played (times its speed).</summary>
    public float CurrentStateTime => _stateTime;

    /// <summary>Played fraction of the current state's clip (above 1 past the end or after loops).</summary>
    public float CurrentNormalizedTime => Ensure() && _current >= 0 ? Normalized(_states[_current]) : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    public bool HasParameter(string name) => Ensure() && _parameterIndex.ContainsKey(name);

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is var i and >= 0) _flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is var i and >= 0) _flags[i] = false;
    }

    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterKind.Trigger) is var i and >= 0 && _flags[i];

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterKind.Bool) is var i and >= 0) _flags[i] = value;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterKind.Bool) is var i and >= 0 && _flags[i];

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterKind.Float) is not (var i and >= 0)) return;
        _floats[i] = value;
        _velocities[i] = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/> with critically damped smoothing over <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Find(name, AnimatorParameterKind.Float) is not (var i and >= 0)) return;
        _floats[i] = dampTime <= 0f ? value : MathUtil.SmoothDamp(_floats[i], value, ref _velocities[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterKind.Float) is var i and >= 0 ? _floats[i] : 0f;

    /// <summary>Switches to the named state at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (!Ensure()) return;
        if (_stateIndex.TryGetValue(stateName, out var index)) Enter(index);
        else if (_warned.Add(stateName)) Host.Log.Warning($"Animator '{Transform.Path}' has no state '{stateName}'.", this);
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> within the call, in steps of at most 1/60 s, taking transitions and
    /// firing events along the way, then applies the pose.
    /// </summary>
    public void Update(float seconds)
    {
        if (!Ensure() || _current < 0) return;
        EvaluateTransitions();
        var remaining = MathF.Max(0f, seconds);
        while (remaining > 0f)
        {
            var step = MathF.Min(remaining, MaxStep);
            remaining -= step;
            StepState(step);
            EvaluateTransitions();
        }
        _states[_current].Clip?.Apply(_stateTime);
    }

    /// <summary>Checks an inline controller; an asset's is checked when the asset loads.</summary>
    public void CheckContent(Action<string, string> report)
    {
        if (ControllerAsset is null) Controller?.CheckContent((field, message) => report("Controller." + field, message));
    }

    /// <summary>
    /// Builds the playback of every animator in a scene at its load, as each one's first update would: one on an object
    /// shown only in play (a bomb's warning light) then allocates nothing there. A hierarchy changed after the load
    /// needs <see cref="Rebuild"/>, as it does after a first update.
    /// </summary>
    internal static void PrepareScene(Scene scene)
    {
        var animators = new List<Animator>();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(animators, includeInactive: true);
            for (var a = 0; a < animators.Count; a++) animators[a].Ensure();
        }
    }

    /// <summary>Rebuilds from the controller (after changing it or the hierarchy), keeping nothing of the old playback.</summary>
    public void Rebuild()
    {
        _built = null;
        Ensure();
    }

    protected override void OnFrameUpdate() => Update(Host.Time.DeltaTime);

    private void StepState(float dt)
    {
        ref var state = ref _states[_current];
        var speed = state.Speed * Speed;
        if (state.SpeedParameter >= 0) speed *= _floats[state.SpeedParameter];
        var from = _stateTime;
        _stateTime += dt * speed;
        if (ApplyRootMotion) state.Clip?.MoveRoot(from, _stateTime);
        if (state.Clip is { Events.Length: > 0 } clip) FireEvents(clip, from, _stateTime, _freshState);
        _freshState = false;
    }

    /// <summary>Fires the events passed between two state times (both ends of loops); the first step includes time 0.</summary>
    private void FireEvents(BoundClip clip, float from, float to, bool includeStart)
    {
        if (to < from || clip.Length <= 0f) return;
        if (!clip.Loop)
        {
            FireRange(clip, MathF.Min(from, clip.Length), MathF.Min(to, clip.Length), includeStart);
            return;
        }
        var cycle = MathF.Floor(from / clip.Length);
        var lastCycle = MathF.Floor(to / clip.Length);
        if (lastCycle - cycle > 3) cycle = lastCycle - 3;
        for (; cycle <= lastCycle; cycle++)
        {
            var start = cycle * clip.Length;
            var a = MathF.Max(from, start) - start;
            var b = MathF.Min(to, start + clip.Length) - start;
            FireRange(clip, a, b, includeStart || a <= 0f && from < start);
            includeStart = false;
        }
    }

    private void FireRange(BoundClip clip, float a, float b, bool includeStart)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var t = events[i].Time;
            if ((t > a || includeStart && t >= a) && t <= b)
            {
                if (IsDestroyed) return;
                _events.Dispatch(SceneObject, events[i].Function, events[i].Parameter);
            }
        }
    }

    private void EvaluateTransitions()
    {
        for (var n = 0; n < MaxTransitionsPerStep; n++)
        {
            var next = PickTransition();
            if (next < 0) return;
            ref var transition = ref _transitions[next];
            foreach (var c in transition.Conditions)
                if (c.Mode == AnimatorConditionMode.Trigger) _flags[c.Parameter] = false;
            Enter(transition.To);
        }
    }

    private int PickTransition()
    {
        foreach (var t in _anyState)
            if (_transitions[t].To != _current && Holds(t)) return t;
        foreach (var t in _states[_current].Transitions)
            if (Holds(t)) return t;
        return -1;
    }

    private bool Holds(int index)
    {
        ref var t = ref _transitions[index];
        if (t.HasExitTime && Normalized(_states[_current]) < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            var ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.IsTrue => _flags[c.Parameter],
                AnimatorConditionMode.IsFalse => !_flags[c.Parameter],
                AnimatorConditionMode.Greater => _floats[c.Parameter] > c.Threshold,
                AnimatorConditionMode.Less => _floats[c.Parameter] < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Normalized(in StateRuntime state)
    {
        var length = state.Clip?.Length ?? 0f;
        return length > 0f ? _stateTime / length : _stateTime > 0f ? float.PositiveInfinity : 0f;
    }

    private void Enter(int state)
    {
        _current = state;
        _stateTime = 0f;
        _freshState = true;
    }

    private int Find(string name, AnimatorParameterKind kind)
    {
        if (!Ensure()) return -1;
        if (_parameterIndex.TryGetValue(name, out var i) && _kinds[i] == kind) return i;
        // Warned once per name; the message is built only then, so repeated calls allocate nothing.
        if (_warned.Add(name)) Host.Log.Warning($"Animator '{Transform.Path}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'.", this);
        return -1;
    }

    private bool Ensure()
    {
        var controller = ActiveController;
        if (controller is null) return false;
        if (ReferenceEquals(controller, _built)) return true;
        Build(controller);
        return true;
    }

    private void Build(AnimatorController controller)
    {
        _built = controller;
        controller.CheckContent((field, message) => Host.Log.Warning($"Animator '{Transform.Path}': {field}: {message}.", this));
        _parameterIndex.Clear();
        _stateIndex.Clear();
        var count = controller.Parameters.Count;
        _kinds = new AnimatorParameterKind[count];
        _floats = new float[count];
        _velocities = new float[count];
        _flags = new bool[count];
        for (var i = 0; i < count; i++)
        {
            var p = controller.Parameters[i];
            _parameterIndex[p.Name] = i;
            _kinds[i] = p.Kind;
            _floats[i] = p.DefaultFloat;
            _flags[i] = p.Kind == AnimatorParameterKind.Bool && p.DefaultBool;
        }

        _states = new StateRuntime[controller.States.Count];
        for (var i = 0; i < _states.Length; i++)
        {
            var s = controller.States[i];
            _stateIndex[s.Name] = i;
            var speedParameter = -1;
            if (s.SpeedParameter.Length > 0 && !(_parameterIndex.TryGetValue(s.SpeedParameter, out speedParameter) &&
                                                 _kinds[speedParameter] == AnimatorParameterKind.Float))
                speedParameter = -1;
            var clip = s.Clip is null ? null : new BoundClip(s.Clip, Transform, Host.Log, this);
            if (clip is not null)
                foreach (var e in clip.Events) _events.Prepare(SceneObject, e.Function);
            _states[i] = new StateRuntime(s.Name, clip, s.Speed, speedParameter, []);
        }

        var transitions = new List<TransitionRuntime>();
        var perState = new List<int>[_states.Length];
        for (var i = 0; i < perState.Length; i++) perState[i] = new List<int>();
        var any = new List<int>();
        foreach (var t in controller.Transitions)
        {
            if (!TryCompile(t, out var compiled, out var from)) continue;
            if (t.FromAnyState) any.Add(transitions.Count);
            else perState[from].Add(transitions.Count);
            transitions.Add(compiled);
        }
        _transitions = transitions.ToArray();
        _anyState = any.ToArray();
        for (var i = 0; i < _states.Length; i++) _states[i] = _states[i] with { Transitions = perState[i].ToArray() };

        _current = -1;
        if (_states.Length > 0)
            Enter(controller.DefaultState.Length > 0 && _stateIndex.TryGetValue(controller.DefaultState, out var d) ? d : 0);
    }

    /// <summary>Compiles a transition; one that <see cref="AnimatorController.CheckContent"/> reports is left out.</summary>
    private bool TryCompile(AnimatorTransition t, out TransitionRuntime compiled, out int from)
    {
        compiled = default;
        from = -1;
        if (!_stateIndex.TryGetValue(t.To, out var to) || !t.FromAnyState && !_stateIndex.TryGetValue(t.From, out from)) return false;
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        var conditions = new ConditionRuntime[t.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            if (!_parameterIndex.TryGetValue(c.Parameter, out var p) || _kinds[p] != AnimatorController.KindTestedBy(c.Mode)) return false;
            conditions[i] = new ConditionRuntime(p, c.Mode, c.Threshold);
        }
        compiled = new TransitionRuntime(to, conditions, t.HasExitTime, t.ExitTime);
        return true;
    }

    private readonly record struct StateRuntime(string Name, BoundClip? Clip, float Speed, int SpeedParameter, int[] Transitions);

    private readonly record struct TransitionRuntime(int To, ConditionRuntime[] Conditions, bool HasExitTime, float ExitTime);

    private readonly record struct ConditionRuntime(int Parameter, AnimatorConditionMode Mode, float Threshold);
}
