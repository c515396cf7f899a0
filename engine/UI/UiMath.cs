using System.Numerics;

namespace Vantrel.Engine;

/// <summary>Conversions between screen pixels and UI world points for screen overlays (no camera).</summary>
public static class UiMath
{
    /// <summary>
    /// The world point where the screen point meets the plane of the rectangle. For a screen overlay the world
    /// x, y are the screen pixels and z is the plane's depth there. False when the plane is edge-on to the screen.
    /// </summary>
    public static bool ScreenToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 world)
    {
        var origin = rect.Position;
        var normal = rect.TransformDirection(Vector3.UnitZ);
        // Ray from (x, y, 0) along +z; plane dot(p - origin, normal) = 0.
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            world = default;
            return false;
        }
        var z = origin.Z - ((screenPoint.X - origin.X) * normal.X + (screenPoint.Y - origin.Y) * normal.Y) / normal.Z;
        world = new Vector3(screenPoint.X, screenPoint.Y, z);
        return true;
    }

    /// <summary>The screen point in the rectangle's local canvas units (relative to its pivot).</summary>
    public static bool ScreenToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        if (!ScreenToWorldPointInRectangle(rect, screenPoint, out var world))
        {
            local = default;
            return false;
        }
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A UI world point on the screen: for an overlay its x and y are already pixels.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => new(world.X, world.Y);

    /// <summary>Whether the screen point lies in the element's screen rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.WorldRect.Contains(screenPoint);
}
