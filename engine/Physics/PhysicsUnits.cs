using System.Numerics;
using Jitter2.LinearMath;

namespace Vantrel.Engine;

/// <summary>
/// Jitter is tuned for bodies about one unit across: its contact tolerances are fixed lengths (a body keeps up to
/// 0.01 units of penetration after an impact). Our items measure centimetres to decimetres, so the Jitter world runs
/// at four times our scale: 2.5 mm of penetration at most. (Larger factors also sink less, but in tests a held item
/// pushed hard against a thin wall slipped through more readily at 2, 3 and 5 than at 4.) Lengths, positions, linear velocities and gravity are multiplied on the way in and
/// divided on the way out; rotations, angular velocities, masses and coefficients are the same on both sides.
/// </summary>
internal static class PhysicsUnits
{
    public const float Scale = 4f;

    public static JVector ToJitter(Vector3 v) => v * Scale;

    public static Vector3 FromJitter(in JVector v) => (Vector3)v * (1f / Scale);
}
