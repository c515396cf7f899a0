using Vantrel.Engine;

namespace Core.ConfiguredEvents;

/// <summary>A configured event with one float argument.</summary>
[ContentType]
public class ConfiguredEventFloat : ConfiguredEvent<float>
{
}
