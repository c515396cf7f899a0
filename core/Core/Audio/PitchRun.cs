namespace Core.Audio;

/// <summary>
/// The pitch of a sound heard in a run (coins landing one after another): each play of a run a step higher, up to a
/// ceiling, and a pause longer than the reset time starts the next run at the bottom again.
/// </summary>
public struct PitchRun
{
    private readonly float _stepSemitones;
    private readonly int _maxSteps;
    private readonly float _resetSeconds;
    private int _step;
    private float _lastPlay;

    /// <param name="stepSemitones">How much higher each play of a run is.</param>
    /// <param name="maxSteps">Steps after which the run stays at its top.</param>
    /// <param name="resetSeconds">A pause longer than this ends the run.</param>
    public PitchRun(float stepSemitones, int maxSteps, float resetSeconds)
    {
        if (!(stepSemitones >= 0f) || maxSteps < 0 || !(resetSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(stepSemitones), "A run needs a step of at least 0, a ceiling of at least 0 and a positive reset time.");
        _stepSemitones = stepSemitones;
        _maxSteps = maxSteps;
        _resetSeconds = resetSeconds;
        _step = -1;
        _lastPlay = float.NegativeInfinity;
    }

    /// <summary>The pitch factor of a play at the time <paramref name="now"/> (seconds): 1 at the start of a run.</summary>
    public float Next(float now)
    {
        _step = now - _lastPlay > _resetSeconds ? 0 : Math.Min(_step + 1, _maxSteps);
        _lastPlay = now;
        return MathF.Pow(2f, _step * _stepSemitones / 12f);
    }
}
