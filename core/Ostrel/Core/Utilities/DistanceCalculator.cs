using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>Publishes every frame the distance between two transforms.</summary>
[ContentType]
public sealed class DistanceCalculator : Component
{
    /// <summary>A configured event with one float argument.</summary>
    [ContentType]
    public class FloatConfiguredEvent : ConfiguredEvent<float>
    {
    }

    [Designer, Required] private Transform _from = null!;
    [Designer, Required] private Transform _to = null!;
    [Designer] private FloatConfiguredEvent _configuredEvent = new();
    [Heading("DEBUG")] private float _distance;

    /// <summary>The last published distance, in world units.</summary>
    public float Distance => _distance;

    protected override void OnFrameUpdate()
    {
        _distance = Vector3.Distance(_from.Position, _to.Position);
        _configuredEvent.Invoke(_distance);
    }
}
