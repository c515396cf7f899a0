using System.Globalization;

namespace Vantrel.Tests.App;

/// <summary>
/// The game's window while a test's script drives it: real X input (xdotool) and what the window shows now, read
/// back from the X server, so that a script waits for the picture the game draws instead of for a fixed time.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly AppProcess.Running _app;
    private readonly X11Display.Connection _x;
    private readonly nint _handle;

    private GameWindow(AppProcess.Running app, string id, X11Display.Connection x)
    {
        _app = app;
        Id = id;
        _x = x;
        _handle = (nint)ulong.Parse(id, CultureInfo.InvariantCulture);
    }

    /// <summary>The window's id, as xdotool takes it.</summary>
    public string Id { get; }

    /// <summary>Waits until the app shows its window titled "Vantrel".</summary>
    public static GameWindow Of(AppProcess.Running app)
    {
        string? id = null;
        Waits.Until(() => (id = XdoTool.FindGameWindow()) is not null || app.HasExited, () => "the game's window to be shown");
        if (id is null) throw new InvalidOperationException("The app ended before it showed its window:\n" + app.Output);
        return new GameWindow(app, id, X11Display.Open() ?? throw new InvalidOperationException("The X display cannot be opened."));
    }

    /// <summary>The mean colour of a rectangle of the window as it shows now.</summary>
    public (double R, double G, double B) MeanColour(int x, int y, int width, int height) =>
        _x.MeanColour(_handle, x, y, width, height)
        ?? throw new InvalidOperationException($"The game's window cannot be read (closed?); the app printed:\n{_app.Output}");

    /// <summary>Waits until the window shows what <paramref name="shows"/> looks for.</summary>
    public void WaitUntil(Func<GameWindow, bool> shows, string what)
    {
        var shown = false;
        Waits.Until(() => (shown = !_app.HasExited && shows(this)) || _app.HasExited, () => $"the window to show {what}; the app printed:\n{_app.Output}");
        if (!shown) throw new InvalidOperationException($"The app ended before its window showed {what}; it printed:\n{_app.Output}");
    }

    /// <summary>A plain click (press and release at once) at a position inside the window.</summary>
    public void Click(int x, int y) => XdoTool.Click(Id, x, y);

    public void Key(string key) => XdoTool.Key(Id, key);

    public void Dispose() => _x.Dispose();
}
