using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Faders.Impl;

/// <summary>Fades a canvas group's alpha: in from 0 to 1, out from its current value to 0, over the duration.</summary>
[ContentType]
public sealed class CanvasGroupUiFaderInOut : Component, IUiFaderIn, IUiFaderOut
{
    [Designer] private CanvasGroup? _canvasGroup;
    [Designer, NotNegative] private float _duration = 0.5f;

    public void FadeIn(Action? onCompleted)
    {
        var group = _canvasGroup!;
        group.Alpha = 0f;
        var fade = group.TweenAlpha(1f, _duration);
        if (onCompleted is not null) fade.OnComplete(onCompleted);
    }

    public void FadeOut(Action? onCompleted)
    {
        var fade = _canvasGroup!.TweenAlpha(0f, _duration);
        if (onCompleted is not null) fade.OnComplete(onCompleted);
    }
}
