using System.Numerics;

namespace Vantrel.Engine;

/// <summary>The one shared random generator; a seed makes every draw repeatable.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer from min up to but not including max.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float between min and max, both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>Uniform float from 0 to 1, both included.</summary>
    public float Value => (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
