using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// On a screen taller than wide, puts its object at another local position and a uniform scale of its designer scale
/// (where a portrait screen needs it: the trays drawn in beside the suitcase); on any other screen, back where the
/// designer put it. Follows the screen as its shape changes.
/// </summary>
[ContentType]
public sealed class PortraitPlacement : Component
{
    [Designer, Range(-10000, 10000)] public Vector3 PortraitPosition;

    /// <summary>The designer's scale is multiplied by this on a portrait screen.</summary>
    [Designer, Range(0.001, 1000)] public float PortraitScale = 1f;

    private Vector3 _position;
    private Vector3 _scale;
    private bool _placed;
    private bool _portrait;

    /// <summary>Whether a screen of this size is taller than wide.</summary>
    public static bool IsPortrait(int screenWidth, int screenHeight) => screenHeight > screenWidth;

    protected override void OnCreated()
    {
        _position = Transform.LocalPosition;
        _scale = Transform.LocalScale;
    }

    protected override void OnStarted() => Place();

    protected override void OnFrameUpdate() => Place();

    private void Place()
    {
        var portrait = IsPortrait(Host.ScreenWidth, Host.ScreenHeight);
        if (_placed && portrait == _portrait) return;
        _placed = true;
        _portrait = portrait;
        Transform.LocalPosition = portrait ? PortraitPosition : _position;
        Transform.LocalScale = portrait ? _scale * PortraitScale : _scale;
    }
}
