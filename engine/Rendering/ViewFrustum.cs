using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The six planes of a view-projection matrix (System.Numerics convention: row vectors, depth 0..1), for
/// telling what cannot be on screen. Each plane's normal points inwards.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With clip = v · M, clip.x is v · column 1 and so on; a point is inside when -w ≤ x, y ≤ w and 0 ≤ z ≤ w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c3);
        _far = Normalize(c4 - c3);
    }

    /// <summary>A frustum that holds everything (from the default value too).</summary>
    public static readonly ViewFrustum Everything = default;

    /// <summary>False only when the whole sphere lies outside one of the planes.</summary>
    public bool MayContain(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length < 1e-12f ? plane : plane / length;
    }
}
