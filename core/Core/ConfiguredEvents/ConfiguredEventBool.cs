using Vantrel.Engine;

namespace Core.ConfiguredEvents;

/// <summary>A configured event with one bool argument.</summary>
[ContentType]
public class ConfiguredEventBool : ConfiguredEvent<bool>
{
}
