using Vantrel.Engine;
using Vantrel.Ostrel.Core.Variables;

namespace Vantrel.Ostrel.Core.References;

/// <summary>A colour field that is a local constant or a link to a <see cref="ColorVariable"/>.</summary>
[ContentType]
public sealed class ColorReference : ReferenceBase<ColorVariable, Color>
{
}
