using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Variables;

/// <summary>Common base of the shared variables: data assets holding one value.</summary>
public abstract class VariableBase : DataAsset
{
}
