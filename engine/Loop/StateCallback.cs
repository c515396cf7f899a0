namespace Vantrel.Engine;

/// <summary>
/// A callback kept for later (a tween's completion, a delayed call): a plain action, or an action with the state it
/// is given (a static lambda or a cached delegate and its state make no closure, so a call made each time something
/// happens allocates nothing).
/// </summary>
internal readonly struct StateCallback
{
    private readonly Action? _action;
    private readonly Delegate? _withState;
    private readonly object? _state;
    private readonly Action<Delegate, object?>? _invoke;

    public StateCallback(Action action)
    {
        _action = action;
        _withState = null;
        _state = null;
        _invoke = null;
    }

    private StateCallback(Delegate withState, object? state, Action<Delegate, object?> invoke)
    {
        _action = null;
        _withState = withState;
        _state = state;
        _invoke = invoke;
    }

    public static StateCallback With<TState>(Action<TState> action, TState state) where TState : class =>
        new(action, state, StateInvoker<TState>.Invoke);

    public void Invoke()
    {
        if (_action is not null) _action();
        else _invoke!(_withState!, _state);
    }

    private static class StateInvoker<TState> where TState : class
    {
        public static readonly Action<Delegate, object?> Invoke = static (action, state) => ((Action<TState>)action)((TState)state!);
    }
}
