using Vantrel.Engine;

namespace Core.ConfiguredEvents;

/// <summary>A configured event with one string argument.</summary>
[ContentType]
public class ConfiguredEventString : ConfiguredEvent<string>
{
}
