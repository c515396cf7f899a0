using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Variables;

/// <summary>A shared variable of type <typeparamref name="T"/>: plain access, no notification.</summary>
public abstract class VariableBase<T> : VariableBase
{
    [Designer] protected T _value = default!;

    public T Value
    {
        get => _value;
        set => _value = value;
    }
}
