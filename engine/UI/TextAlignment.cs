namespace Vantrel.Engine;

/// <summary>Where a text sits in its element's rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
