using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Ostrel.Extensions;

/// <summary>Swizzles, coordinate replacement and nearest-point projections on float vectors.</summary>
public static class VectorExtensions
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 yz(this Vector3 v) => new(v.Y, v.Z);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>The foot of the perpendicular from the point onto the line through the origin along the axis.</summary>
    public static Vector3 NearestPointOnAxis(this Vector3 axisDirection, Vector3 point)
    {
        var d = MathUtil.NormalizeSafe(axisDirection);
        return d * Vector3.Dot(point, d);
    }

    /// <summary>
    /// The foot of the perpendicular from the point onto the line. With <paramref name="isNormalized"/> the
    /// direction is used as given (the caller guarantees unit length; another length scales the result).
    /// </summary>
    public static Vector3 NearestPointOnLine(this Vector3 lineDirection, Vector3 point, Vector3 pointOnLine, bool isNormalized)
    {
        var d = isNormalized ? lineDirection : MathUtil.NormalizeSafe(lineDirection);
        return pointOnLine + d * Vector3.Dot(point - pointOnLine, d);
    }
}
