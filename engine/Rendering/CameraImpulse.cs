using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A shake in flight: its strength, where and when (scaled game time) it started and how long it lasts.</summary>
public readonly record struct CameraImpulse(Vector3 Origin, float Strength, float StartTime, float Duration)
{
    public bool IsOver(float now) => now - StartTime >= Duration;

    /// <summary>Amplitude at a time: the full strength at the start, easing to zero at the end.</summary>
    public float AmplitudeAt(float now)
    {
        if (Duration <= 0f) return 0f;
        var t = (now - StartTime) / Duration;
        if (t < 0f || t >= 1f) return 0f;
        var remaining = 1f - t;
        return Strength * remaining * remaining;
    }
}
