using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The transform of a UI element. The canvas layout places it from anchors, pivot, anchored position and
/// size delta; the world position of a screen-space element is in screen pixels (origin top-left, y down).
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Anchors as fractions of the parent rectangle (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the own rectangle that the position refers to (0,0 top-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
