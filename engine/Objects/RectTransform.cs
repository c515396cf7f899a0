using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The transform of a UI element. The canvas layout places it from anchors, pivot, anchored position and
/// size delta; the world position of a screen-space element is in screen pixels (y down).
/// </summary>
public partial class RectTransform : Transform
{
}
