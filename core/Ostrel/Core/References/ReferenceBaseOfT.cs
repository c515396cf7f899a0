using Vantrel.Engine;
using Vantrel.Ostrel.Core.Variables;

namespace Vantrel.Ostrel.Core.References;

/// <summary>Yields the shared variable's value when one is set (and not destroyed), else the local value.</summary>
public abstract class ReferenceBase<TVariable, TValue> : ReferenceBase
    where TVariable : VariableBase<TValue>
{
    [Designer] protected TValue _value = default!;
    [Designer] protected TVariable? _variableReference = null;

    public TValue Value => _variableReference.Exists() ? _variableReference.Value : _value;
}
