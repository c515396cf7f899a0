namespace Vantrel.Engine;

/// <summary>Frame time. Values are scaled game time unless named unscaled.</summary>
public sealed class GameTime
{
    private float _deltaTime;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Multiplier of game time; 0 stops it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame, or of the physics step while one runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time at which the current fixed step simulates.</summary>
    public float FixedTime { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _deltaTime = unscaledDelta * TimeScale;
        Time += _deltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
