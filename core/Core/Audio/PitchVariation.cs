namespace Core.Audio;

/// <summary>
/// A little change of pitch for each play of a repeated sound, so that it never rings twice alike. The pitches follow
/// a fixed sequence of its own (multiples of the golden ratio, folded into the range), spread evenly and never the
/// same twice running; nothing is drawn from the game's random numbers.
/// </summary>
public struct PitchVariation
{
    private const double GoldenFraction = 0.6180339887498949;

    private readonly float _spread;
    private int _plays;

    /// <param name="spread">The largest change either way, as a share of the pitch (0.04: from 0.96 to 1.04).</param>
    public PitchVariation(float spread)
    {
        if (!(spread >= 0f && spread < 1f)) throw new ArgumentOutOfRangeException(nameof(spread), spread, "The spread must be at least 0 and below 1.");
        _spread = spread;
        _plays = 0;
    }

    /// <summary>The factor for the next play, within 1 ± the spread.</summary>
    public float Next()
    {
        var fraction = (++_plays * GoldenFraction) % 1.0;
        return 1f + _spread * (float)(2.0 * fraction - 1.0);
    }
}
