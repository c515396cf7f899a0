using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Utilities;

/// <summary>
/// Keeps this UI element as wide as another one plus a margin, keeping its own height. Meant to run while a
/// scene is edited too; this engine has no scene editor, so it runs in play only.
/// </summary>
[ContentType]
public sealed class AdjustWidthToRectTransform : Component
{
    [Designer, Required] private RectTransform _source = null!;
    [Designer] private float _addWidth = 0f;

    protected override void OnFrameUpdate()
    {
        var own = (RectTransform)Transform;
        var height = own.SizeDelta.Y;
        own.SizeDelta = new Vector2(_source.SizeDelta.X + _addWidth, height);
        // Recompute now so that layout sees the new width in this frame.
        own.ForceUpdate();
    }
}
