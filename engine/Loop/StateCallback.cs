using System.Runtime.CompilerServices;

namespace Vantrel.Engine;

/// <summary>
/// A callback kept for later (a tween's completion, a delayed call): a plain action, or an action with the state it
/// is given (a static lambda or a cached delegate and its state make no closure, so a call made each time something
/// happens allocates nothing).
/// </summary>
internal readonly struct StateCallback
{
    private readonly Action? _action;
    private readonly Action<object?>? _withState;
    private readonly object? _state;

    public StateCallback(Action action)
    {
        _action = action;
        _withState = null;
        _state = null;
    }

    private StateCallback(Action<object?> withState, object? state)
    {
        _action = null;
        _withState = withState;
        _state = state;
    }

    /// <remarks>
    /// The state is a reference, so the action is kept as one taking an object, which is called the same way; only
    /// its own state is ever passed to it. No invoker is made per state type, which would be made (and allocated) on
    /// the first use of each type, in play.
    /// </remarks>
    public static StateCallback With<TState>(Action<TState> action, TState state) where TState : class =>
        new(Unsafe.As<Action<object?>>(action), state);

    public void Invoke()
    {
        if (_action is not null) _action();
        else _withState!(_state);
    }
}
