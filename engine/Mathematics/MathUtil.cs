using System.Numerics;

namespace Vantrel.Engine;

public static class MathUtil
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;
    public const float Epsilon = 1e-5f;

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied roll, then pitch, then yaw.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * DegToRad, euler.X * DegToRad, euler.Z * DegToRad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of CreateFromYawPitchRoll (Y * X * Z order).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Normalize360(pitch * RadToDeg), Normalize360(yaw * RadToDeg), Normalize360(roll * RadToDeg));
    }

    private static float Normalize360(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>The rotation whose forward (-Z) points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns: right, up, back (-forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * RadToDeg;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Normalises a vector longer than 0.00001; shorter ones become zero.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Critically damped smoothing towards a target, as used by damped animator parameters.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = deltaTime > 0 ? (result - target) / deltaTime : 0f;
        }
        return result;
    }

    /// <summary>Approximate equality with the engine's tolerance.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
