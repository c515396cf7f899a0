namespace Vantrel.Engine.Desktop;

/// <summary>
/// Checks the X display before the graphics library is touched (raylib does not survive a display it cannot open):
/// with only DISPLAY set, the server must accept a connection and offer GLX; direct rendering is DRI2, DRI3 or
/// NVIDIA's GLX (without it OpenGL runs on the processor, as on a virtual display). An X server resets when its last
/// client leaves, refusing connections for a moment: a kept connection stops a server that was started just before
/// from resetting under the window as it opens.
/// </summary>
internal static class XDisplayProbe
{
    public static DisplayProbe Probe(bool keepOpen)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return default;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new DisplayProbe("no display is available (DISPLAY is not set)", false);
        nint connection;
        try
        {
            connection = LibX11.OpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default; // let the graphics library report it
        }
        if (connection == 0) return new DisplayProbe($"the X display '{display}' does not accept a connection", false);
        var kept = false;
        try
        {
            if (!HasExtension(connection, "GLX"))
                return new DisplayProbe($"the X display '{display}' offers no OpenGL (no GLX extension)", false);
            var direct = HasExtension(connection, "DRI3") || HasExtension(connection, "DRI2") || HasExtension(connection, "NV-GLX");
            kept = keepOpen;
            return new DisplayProbe(null, !direct, keepOpen ? new XConnection(connection) : null);
        }
        finally
        {
            if (!kept) LibX11.CloseDisplay(connection);
        }
    }

    private static bool HasExtension(nint connection, string name) => LibX11.QueryExtension(connection, name, out _, out _, out _) != 0;

    /// <summary>An open connection to the X server, closed once.</summary>
    private sealed class XConnection(nint connection) : IDisposable
    {
        private nint _connection = connection;

        public void Dispose()
        {
            if (_connection == 0) return;
            LibX11.CloseDisplay(_connection);
            _connection = 0;
        }
    }
}
