using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Variables;

/// <summary>A shared colour.</summary>
[ContentType]
[AssetMenu("Ostrel/Variable/Color")]
public sealed class ColorVariable : VariableBase<Color>
{
}
