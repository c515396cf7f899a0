using System.Numerics;
using Core.ConfiguredEvents;
using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Publishes every frame the speed of a transform. The previous position starts at the origin, so the first
/// frame measures from there.
/// </summary>
[ContentType]
public sealed class SpeedCalculator : Component
{
    [Designer, Required] private Transform _target = null!;
    [Designer] private ConfiguredEventFloat _configuredEvent = new();
    [Heading("DEBUG")] private float _speed;
    private Vector3 _lastPosition = Vector3.Zero;
    [Inject] private GameTime _time = null!;

    /// <summary>The last published speed, in world units per second.</summary>
    public float Speed => _speed;

    protected override void OnFrameUpdate()
    {
        var p = _target.Position;
        // 0 / 0 (no movement in a frame of zero time) is 0; movement in such a frame stays infinite.
        _speed = (p - _lastPosition).Length() / _time.DeltaTime;
        if (float.IsNaN(_speed)) _speed = 0f;
        _lastPosition = p;
        _configuredEvent.Invoke(_speed);
    }
}
