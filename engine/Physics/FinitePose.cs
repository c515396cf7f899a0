using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Guards the physics world against a transform with a non-finite position or rotation (which would poison Jitter's
/// broad phase): such a pose is not pushed, and the error is logged once until the pose is finite again.
/// </summary>
internal static class FinitePose
{
    public static bool Check(Component owner, ref bool reported) => TryRead(owner, ref reported, out _, out _);

    public static bool TryRead(Component owner, ref bool reported, out Vector3 position, out Quaternion rotation)
    {
        var t = owner.Transform;
        position = t.Position;
        rotation = t.Rotation;
        if (IsFinite(position) && IsFinite(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W)))
        {
            reported = false;
            return true;
        }
        if (!reported)
            owner.Host.Log.Error($"Physics: '{t.Path}' has a non-finite position or rotation; its body keeps its last pose.", owner);
        reported = true;
        return false;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
}
