using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Utilities;

/// <summary>
/// Keeps this UI element as wide as another one plus a margin, keeping its own height. Meant to run while a
/// scene is edited too.
/// </summary>
[ContentType]
public sealed class AdjustWidthToRectTransform : Component
{
    [Designer] private RectTransform _source = null!;
    [Designer] private float _addWidth = 0f;

    protected override void OnFrameUpdate()
    {
        var own = (RectTransform)Transform;
        var height = own.SizeDelta.Y;
        own.SizeDelta = new Vector2(_source.SizeDelta.X + _addWidth, height);
        // The layout recomputes after the late update; an immediate recompute joins when the rect transform has one.
    }
}
