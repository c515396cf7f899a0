using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// On a camera: shakes it by the sum of the impulses in flight, writing <see cref="Camera.ShakeOffset"/>
/// each frame after the updates; the offset returns to zero when they have died away.
/// </summary>
[ContentType]
public sealed class CameraImpulseListener : Component
{
    /// <summary>Scales every impulse this camera receives.</summary>
    [Designer, Range(0, 100)] public float Gain = 1f;

    /// <summary>How fast the view trembles, in shakes per second.</summary>
    [Designer, Range(0, 1000)] public float Frequency = 22f;

    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnDisabled()
    {
        if (_camera.Exists()) _camera.ShakeOffset = Vector3.Zero;
    }

    protected override void OnLateFrameUpdate()
    {
        if (!_camera.Exists()) return;
        var world = RenderWorld.For(Host);
        var now = Host.Time.Time;
        world.PruneImpulses(now);
        _camera.ShakeOffset = OffsetAt(world.Impulses, now, Gain, Frequency);
    }

    /// <summary>The summed shake offset of the given impulses at a time.</summary>
    public static Vector3 OffsetAt(IReadOnlyList<CameraImpulse> impulses, float now, float gain, float frequency)
    {
        var offset = Vector3.Zero;
        for (var i = 0; i < impulses.Count; i++)
        {
            var impulse = impulses[i];
            var amplitude = impulse.AmplitudeAt(now) * gain;
            if (amplitude <= 0f) continue;
            var phase = (now - impulse.StartTime) * frequency * MathF.Tau;
            // Three unrelated sines give a tremble that never repeats along one line.
            offset += amplitude * new Vector3(
                MathF.Sin(phase),
                MathF.Sin(phase * 1.31f + 1.7f),
                0.5f * MathF.Sin(phase * 0.77f + 4.1f));
        }
        return offset;
    }
}
