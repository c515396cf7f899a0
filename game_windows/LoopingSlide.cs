using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.UI.Windows;

/// <summary>Slides its element back and forth by an offset either side of where it stands, for as long as it lives.</summary>
[ContentType]
public sealed class LoopingSlide : Component
{
    [Designer] private Vector2 _offset = new(120f, 0f);

    /// <summary>Seconds of one slide from one end to the other.</summary>
    [Designer, NotNegative] private float _seconds = 1.2f;

    protected override void OnStarted()
    {
        var middle = Transform.LocalPosition;
        var offset = new Vector3(_offset, 0f);
        Transform.LocalPosition = middle - offset;
        Transform.TweenLocalMove(middle + offset, _seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo);
    }
}
