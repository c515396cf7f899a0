namespace Vantrel.Engine.Desktop;

/// <summary>
/// Whether this process can open a window, and what the display offers, decided before touching the graphics
/// library (raylib does not survive a display it cannot open). Asked of the platform's window host.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can open (see <see cref="Problem"/>).</summary>
    public static bool IsDisplayAvailable() => Problem() is null;

    /// <summary>
    /// Why no window can open, or null when one can. On X with only DISPLAY set, the X server must accept a
    /// connection and offer GLX.
    /// </summary>
    public static string? Problem() => WindowHosts.Current.ProbeDisplay(keepOpen: false).Problem;

    /// <summary>
    /// Checks the display as <see cref="Problem"/> does, tells whether it offers no direct rendering (OpenGL then
    /// runs on the processor, as on a virtual display; false when unknown or not on X), and keeps the connection open
    /// until the returned hold is disposed. An X server resets when its last client leaves, refusing connections for a
    /// moment: holding this one while the window opens keeps a server that was started just before from resetting
    /// under it.
    /// </summary>
    public static IDisposable Hold(out string? problem, out bool lacksDirectRendering)
    {
        var probe = WindowHosts.Current.ProbeDisplay(keepOpen: true);
        problem = probe.Problem;
        lacksDirectRendering = probe.LacksDirectRendering;
        return probe.Hold ?? new NoConnection();
    }

    private sealed class NoConnection : IDisposable
    {
        public void Dispose() { }
    }
}
