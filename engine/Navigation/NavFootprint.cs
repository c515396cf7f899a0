using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A rectangle on the floor plane (world X, Z): a centre, the unit direction of its local X and half extents.</summary>
public readonly struct NavFootprint(Vector2 center, Vector2 axis, Vector2 halfExtents)
{
    public readonly Vector2 Center = center;

    /// <summary>Unit direction of the rectangle's local X; its local Y (world Z side) is this turned a quarter.</summary>
    public readonly Vector2 Axis = axis;

    public readonly Vector2 HalfExtents = halfExtents;

    public Vector2 ToLocal(Vector2 point)
    {
        var d = point - Center;
        return new Vector2(d.X * Axis.X + d.Y * Axis.Y, -d.X * Axis.Y + d.Y * Axis.X);
    }

    public Vector2 ToWorld(Vector2 local) =>
        Center + new Vector2(local.X * Axis.X - local.Y * Axis.Y, local.X * Axis.Y + local.Y * Axis.X);

    /// <summary>Strictly inside (the border does not count).</summary>
    public bool Contains(Vector2 point)
    {
        var p = ToLocal(point);
        return MathF.Abs(p.X) < HalfExtents.X && MathF.Abs(p.Y) < HalfExtents.Y;
    }

    /// <summary>Corner <paramref name="index"/> (0..3) of the rectangle grown by <paramref name="margin"/>.</summary>
    public Vector2 Corner(int index, float margin)
    {
        var h = HalfExtents + new Vector2(margin);
        return ToWorld(new Vector2((index & 1) == 0 ? -h.X : h.X, (index & 2) == 0 ? -h.Y : h.Y));
    }

    /// <summary>The nearest point on the rectangle grown by <paramref name="margin"/>, for a point inside it.</summary>
    public Vector2 PushOut(Vector2 point, float margin)
    {
        var p = ToLocal(point);
        var h = HalfExtents + new Vector2(margin);
        var toX = h.X - MathF.Abs(p.X);
        var toY = h.Y - MathF.Abs(p.Y);
        if (toX < toY) p.X = MathF.CopySign(h.X, p.X == 0f ? 1f : p.X);
        else p.Y = MathF.CopySign(h.Y, p.Y == 0f ? 1f : p.Y);
        return ToWorld(p);
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the interior.</summary>
    public bool Blocks(Vector2 a, Vector2 b)
    {
        var p = ToLocal(a);
        var q = ToLocal(b);
        var d = q - p;
        var enter = 0f;
        var exit = 1f;
        if (!Clip(p.X, d.X, HalfExtents.X, ref enter, ref exit)) return false;
        if (!Clip(p.Y, d.Y, HalfExtents.Y, ref enter, ref exit)) return false;
        return exit - enter > 1e-5f;
    }

    private static bool Clip(float start, float delta, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(delta) < 1e-9f) return MathF.Abs(start) < half;
        var t1 = (-half - start) / delta;
        var t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter < exit;
    }
}
