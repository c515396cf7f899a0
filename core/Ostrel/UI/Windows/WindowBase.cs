using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Ostrel.Extensions;
using Vantrel.Ostrel.UI.Faders;
using Vantrel.Ostrel.UI.Faders.Impl;

namespace Vantrel.Ostrel.UI.Windows;

/// <summary>
/// Root of every window: shown with its fade-in fader, hidden once with its fade-out fader, then its object is
/// destroyed, or, for a <see cref="Reusable"/> window kept by its factory, reset and put away until the factory
/// shows it again: absent meanwhile, and rid of the handlers callers subscribed, as a destroyed one would be. Each
/// phase is an event here and a signal of the concrete window type.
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
        fader.FadeIn(_opened);
    }

    private bool _hiding;
    private readonly List<BackButtonPressSimulator> _backButtons = new(4);
    private readonly Action _opened;
    private readonly Action _fadedOut;

    protected WindowBase()
    {
        _opened = OnOpened;
        _fadedOut = FadedOut;
    }

    /// <summary>
    /// A reusable window is put away when it has closed (<see cref="OnPutAway"/>, then left inactive) instead of
    /// destroyed, and its factory shows it again on the next create of its type rather than copying the template.
    /// </summary>
    protected virtual bool Reusable => false;

    internal bool IsReusable => Reusable;

    /// <summary>Where this window's factory keeps it once it has closed, or null: closing then destroys it.</summary>
    internal Stack<WindowBase>? KeptIn { get; set; }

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
        if (KeptIn is not { } kept || IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        OnPutAway();
        // As its destruction would: what callers subscribed ends here; its own handlers stay for the next show.
        Opening = _ownOpening;
        Opened = _ownOpened;
        Closing = _ownClosing;
        Closed = _ownClosed;
        SceneObject.PutAwayAsIs(); // absent to every presence test until it is taken out
        kept.Push(this); // still hiding, so a late Hide does nothing, until it is taken out again
    }

    // The handlers its creation and its factory subscribed, kept by a reused window across its shows.
    private Action? _ownOpening, _ownOpened, _ownClosing, _ownClosed;

    /// <summary>
    /// Takes the handlers subscribed so far (by the window's creation step and its factory) as the window's own: every
    /// later one is a caller's, dropped when the window is put away.
    /// </summary>
    internal void KeepOwnHandlers()
    {
        _ownOpening = Opening;
        _ownOpened = Opened;
        _ownClosing = Closing;
        _ownClosed = Closed;
    }

    /// <summary>
    /// Leaves a window built ahead inactive, unshown, absent to presence tests and (as a closed one) deaf to Hide until
    /// it is taken out. It gets its default fader now if it has none, so that its first show adds nothing.
    /// </summary>
    internal void PutAhead()
    {
        _hiding = true;
        if (GetComponent<IUiFaderIn>() is null || GetComponent<IUiFaderOut>() is null) this.GetOrAddComponent<DefaultFaderInOut>();
        SceneObject.PutAwayAsIs();
    }

    /// <summary>
    /// Makes a window that waited inactive (built ahead or put away) present and active again as the last of its
    /// scene's roots, where a fresh copy lands, ready to be shown and hidden once more.
    /// </summary>
    internal void TakeOut()
    {
        _hiding = false;
        SceneObject.TakeOut();
    }

    /// <summary>
    /// Undoes what showing started (tweens, changed looks), so that the next show starts as on a fresh copy of the
    /// template: a reusable window's step after it closed, before it is left inactive.
    /// </summary>
    protected virtual void OnPutAway()
    {
    }

    protected virtual void OnOpening() => Opening?.Invoke();
    protected virtual void OnOpened() => Opened?.Invoke();
    protected virtual void OnClosing() => Closing?.Invoke();
    protected virtual void OnClosed() => Closed?.Invoke();
}
