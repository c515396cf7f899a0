using Vantrel.Engine;

namespace Core.ConfiguredEvents;

/// <summary>A configured event with one EngineObject argument.</summary>
[ContentType]
public class ConfiguredEventObject : ConfiguredEvent<EngineObject?>
{
}
