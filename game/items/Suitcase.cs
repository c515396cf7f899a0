using Vantrel.Engine;

namespace Vantrel;

/// <summary>A passenger's suitcase. (Placeholder until the items layer lands.)</summary>
[ContentType]
public sealed class Suitcase : Component
{
}
