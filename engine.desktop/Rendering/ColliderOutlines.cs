/*
 * Draws colliders as line segments in world space through raylib's 3D line calls, so Draw belongs
 * inside an open 3D mode. Draw picks a colour and a shape method for each active collider; Box
 * joins its own corners, while Sphere and Capsule are put together from arcs that Circle samples
 * through Point. Points are built in the collider's local space and go through its world matrix
 * last, so the outline follows whatever that matrix holds. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>Wire outlines of colliders for the debug overlay: triggers yellow, static colliders grey, bodies cyan.</summary>
internal static class ColliderOutlines
{
    private const int CircleSegments = 24;
    private static readonly RColor TriggerColor = new(255, 220, 40, 255);
    private static readonly RColor StaticColor = new(200, 200, 200, 255);
    private static readonly RColor BodyColor = new(60, 220, 255, 255);

    public static void Draw(IReadOnlyList<Collider> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsActiveAndEnabled) continue;
            var shape = collider.WorldShape;
            // The trigger test comes first, so a static trigger gets the trigger colour.
            var color = shape.IsTrigger ? TriggerColor : shape.IsStatic ? StaticColor : BodyColor;
            switch (shape.Kind)
            {
                case ColliderKind.Box: Box(shape.World, shape.Size * 0.5f, color); break;
                case ColliderKind.Sphere: Sphere(shape.World, shape.Radius, color); break;
                case ColliderKind.Capsule: Capsule(shape.World, shape.Radius, shape.Height, color); break;
            }
        }
    }

    private static void Box(Matrix4x4 world, Vector3 h, RColor color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The low three bits of i pick the signs of X, Y and Z: i = 5 (binary 101) gives (+X,
            // -Y, +Z).
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, world);
        }
        for (var i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit above its own.
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(c[i], c[i | bit], color);
        }
    }

    private static void Sphere(Matrix4x4 world, float radius, RColor color)
    {
        Circle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, radius, 0f, 1f, color);
        Circle(world, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, radius, 0f, 1f, color);
        Circle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 1f, color);
    }

    private static void Capsule(Matrix4x4 world, float radius, float height, RColor color)
    {
        // Height includes both caps: height 2 with radius 0.5 puts the cap centres at ±0.5. A
        // height below twice the radius clamps to 0, leaving a sphere.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var top = new Vector3(0, half, 0);
        var bottom = -top;
        Circle(world, top, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 1f, color);
        Circle(world, bottom, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 1f, color);
        // With Y as v, turns 0 to 0.5 have a sine of at least 0 and form the upper dome; 0.5 to 1
        // form the lower.
        Circle(world, top, Vector3.UnitX, Vector3.UnitY, radius, 0f, 0.5f, color);
        Circle(world, top, Vector3.UnitZ, Vector3.UnitY, radius, 0f, 0.5f, color);
        Circle(world, bottom, Vector3.UnitX, Vector3.UnitY, radius, 0.5f, 1f, color);
        Circle(world, bottom, Vector3.UnitZ, Vector3.UnitY, radius, 0.5f, 1f, color);
        Span<Vector3> sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var side in sides)
            Raylib.DrawLine3D(Vector3.Transform(top + side * radius, world), Vector3.Transform(bottom + side * radius, world), color);
    }

    /// <summary>An arc from <paramref name="from"/> to <paramref name="to"/> (fractions of a full turn) in the plane of u and v.</summary>
    private static void Circle(Matrix4x4 world, Vector3 centre, Vector3 u, Vector3 v, float radius, float from, float to, RColor color)
    {
        // Scales with the arc, so a half turn takes 12 segments and a full one 24.
        var segments = Math.Max(1, (int)MathF.Ceiling(CircleSegments * (to - from)));
        var previous = Vector3.Transform(centre + Point(u, v, radius, from), world);
        for (var s = 1; s <= segments; s++)
        {
            // Computed from s rather than summed, so rounding does not build up and the last point
            // lands on the arc's end.
            var t = from + (to - from) * s / segments;
            var next = Vector3.Transform(centre + Point(u, v, radius, t), world);
            Raylib.DrawLine3D(previous, next, color);
            previous = next;
        }
    }

    /// <summary>
    /// Needs u and v perpendicular and of unit length to give a circle; turn 0.25 yields v *
    /// radius.
    /// </summary>
    private static Vector3 Point(Vector3 u, Vector3 v, float radius, float turn)
    {
        var angle = turn * MathF.Tau;
        return (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
    }
}
