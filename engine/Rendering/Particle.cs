using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One particle of a burst: its state and the fraction of its life that has passed.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly bool IsAlive => Age < Lifetime;
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
