using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Ostrel.Extensions;
using Vantrel.Ostrel.UI.Faders;
using Vantrel.Ostrel.UI.Faders.Impl;

namespace Vantrel.Ostrel.UI.Windows;

/// <summary>
/// Root of every window: shown once with its fade-in fader, hidden once with its fade-out fader, then its
/// object is destroyed. Each phase is an event here and a signal of the concrete window type.
/// </summary>
public abstract class WindowBase : Component
{
    public event Action? Opening;
    public event Action? Opened;
    public event Action? Closing;
    public event Action? Closed;

    public virtual void Show()
    {
        var fader = GetComponent<IUiFaderIn>() ?? this.GetOrAddComponent<DefaultFaderInOut>();
        OnOpening();
        fader.FadeIn(OnOpened);
    }

    private bool _hiding;
    private readonly List<BackButtonPressSimulator> _backButtons = new(4);
    private readonly Action _fadedOut;

    protected WindowBase() => _fadedOut = FadedOut;

    /// <summary>
    /// Closes the window once: a second call while it is closing (a double click) does nothing. Its back-key
    /// buttons stop at once, so the next back press goes to the window below while this one fades out.
    /// </summary>
    public virtual void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        SceneObject.GetComponentsInChildren(_backButtons);
        foreach (var backButton in _backButtons) backButton.Enabled = false;
        _backButtons.Clear();
        var fader = GetComponent<IUiFaderOut>() ?? this.GetOrAddComponent<DefaultFaderInOut>();
        OnClosing();
        fader.FadeOut(_fadedOut);
    }

    private void FadedOut()
    {
        OnClosed();
        SceneObject.Destroy();
    }

    protected virtual void OnOpening() => Opening?.Invoke();
    protected virtual void OnOpened() => Opened?.Invoke();
    protected virtual void OnClosing() => Closing?.Invoke();
    protected virtual void OnClosed() => Closed?.Invoke();
}
