using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// An axis-aligned rectangle: X, Y is its top-left corner (y grows downwards), Width and Height its size.
/// Used for screen rectangles in pixels and for local rectangles in canvas units.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The point at the given fractions of the rectangle (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>Inside or on the edge; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width > 0 && Height > 0 && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The same four values bit for bit (zeros of opposite sign differ).</summary>
    internal bool SameBits(UiRect other) =>
        BitConverter.SingleToInt32Bits(X) == BitConverter.SingleToInt32Bits(other.X) &&
        BitConverter.SingleToInt32Bits(Y) == BitConverter.SingleToInt32Bits(other.Y) &&
        BitConverter.SingleToInt32Bits(Width) == BitConverter.SingleToInt32Bits(other.Width) &&
        BitConverter.SingleToInt32Bits(Height) == BitConverter.SingleToInt32Bits(other.Height);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
