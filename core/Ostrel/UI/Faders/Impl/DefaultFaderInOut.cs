using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Faders.Impl;

/// <summary>The fader of a window without one of its own: finishes at once, with no visible change.</summary>
[ContentType]
public sealed class DefaultFaderInOut : Component, IUiFaderIn, IUiFaderOut
{
    public void FadeIn(Action? onCompleted) => onCompleted?.Invoke();

    public void FadeOut(Action? onCompleted) => onCompleted?.Invoke();
}
