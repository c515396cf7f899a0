namespace Vantrel.Engine;

/// <summary>Frame time. Values are scaled game time unless named unscaled.</summary>
/// <remarks>
/// Every wait of scaled seconds (routine waits, delayed calls, timed removals, tween delays, burst delays) measures the
/// time passed on <see cref="Clock"/>, the frames' deltas summed in double precision, and is over once that time is within
/// <see cref="Tolerance"/> of the wait (<see cref="Covers"/>): so a wait of a whole number of frames ends on that frame,
/// however long the game has run.
/// </remarks>
public sealed class GameTime
{
    /// <summary>How far the summed frames may fall short of a wait and still end it: float delays and frame lengths
    /// are rounded (0.1 s is a little more than six frames of 1/60 s as floats), and no frame is this short.</summary>
    public const double Tolerance = 1e-5;

    private float _deltaTime;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Multiplier of game time; 0 stops it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame, or of the physics step while one runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start, in double precision: the clock every wait is measured on.</summary>
    public double Clock { get; private set; }

    /// <summary>Unscaled seconds since the start, in double precision.</summary>
    public double UnscaledClock { get; private set; }

    /// <summary>Scaled seconds since the start (<see cref="Clock"/> as a float).</summary>
    public float Time { get; private set; }

    /// <summary>Unscaled seconds since the start (<see cref="UnscaledClock"/> as a float).</summary>
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time at which the current fixed step simulates.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Whether <paramref name="passed"/> seconds cover a wait of <paramref name="seconds"/>.</summary>
    public static bool Covers(double passed, double seconds) => passed >= seconds - Tolerance;

    /// <summary>The wait of <paramref name="seconds"/> of scaled time that begins now.</summary>
    public Deadline After(float seconds) => new(Clock, seconds);

    /// <summary>Whether the scaled time since <paramref name="deadline"/> began covers its wait.</summary>
    public bool Reached(Deadline deadline) => Covers(Clock - deadline.Since, deadline.Seconds);

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _deltaTime = unscaledDelta * TimeScale;
        Clock += _deltaTime;
        UnscaledClock += unscaledDelta;
        Time = (float)Clock;
        UnscaledTime = (float)UnscaledClock;
        FrameCount++;
    }
}
