namespace Vantrel.Engine;

/// <summary>
/// A designer-configured list of calls without an argument, plus listeners added in code. Invoking it is safe:
/// the calls run in order; a failing call is logged, the calls after it are skipped, and the caller goes on.
/// </summary>
[ContentType]
public class ConfiguredEvent
{
    [Designer] public List<PersistentCall> Calls = new();
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Binds the calls ahead, so that the first invocation in play allocates nothing; a call that cannot
    /// be bound is bound again, and fails, when invoked.</summary>
    public void Prepare()
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Resolve(null);
    }

    public void Invoke()
    {
        try
        {
            for (var i = 0; i < Calls.Count; i++) Calls[i].Call<object?>(null, hasDynamic: false);
            _listeners?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>A configured event with one argument, passed to calls whose argument is dynamic.</summary>
public class ConfiguredEvent<T>
{
    [Designer] public List<PersistentCall> Calls = new();
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void Invoke(T argument)
    {
        try
        {
            for (var i = 0; i < Calls.Count; i++) Calls[i].Call(argument, hasDynamic: true);
            _listeners?.Invoke(argument);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
