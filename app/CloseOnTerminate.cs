using Vantrel.Engine.Desktop;

namespace Vantrel.App;

/// <summary>
/// Ctrl+C or a terminate signal closes the game window as its close button does, so that a run ends as a player
/// ends it (a recording is completed, a screenshot saved). Listening starts before the window opens: a signal that
/// comes while the game boots or the window opens closes the window as soon as it is open.
/// </summary>
internal sealed class CloseOnTerminate : IDisposable
{
    private readonly object _gate = new();
    private readonly InterruptSignals _signals;
    private DesktopWindow? _window;

    public CloseOnTerminate() => _signals = new InterruptSignals(_ => Close());

    /// <summary>The window that the signal closes, once it is open.</summary>
    public void Attach(DesktopWindow window)
    {
        lock (_gate)
        {
            _window = window;
            if (_signals.Signal is not null) window.RequestClose();
        }
    }

    private void Close()
    {
        lock (_gate) _window?.RequestClose();
    }

    public void Dispose() => _signals.Dispose();
}
