namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>Repeatable white noise from a seed (xorshift32), uniform in [-1, 1).</summary>
public sealed class WhiteNoise
{
    private uint _state;

    public WhiteNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 8388608f - 1f;
    }
}
