using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Whether this process can open a window, and what the X display offers, decided before touching the graphics
/// library (raylib does not survive a display it cannot open).
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>True when a window can open (see <see cref="Problem"/>).</summary>
    public static bool IsDisplayAvailable() => Problem() is null;

    /// <summary>
    /// Why no window can open, or null when one can. With only DISPLAY set, the X server must accept a
    /// connection and offer GLX.
    /// </summary>
    public static string? Problem()
    {
        var result = Probe(keepOpen: false);
        return result.Problem;
    }

    /// <summary>
    /// Checks the display as <see cref="Problem"/> does, tells whether it offers no direct rendering (no DRI2,
    /// DRI3 or NVIDIA GLX: OpenGL then runs on the processor, as on a virtual display; false when unknown or not
    /// on X), and keeps the connection open until the returned hold is disposed. An X server resets when its last client leaves, refusing connections for a moment: holding
    /// this one while the window opens keeps a server that was started just before from resetting under it.
    /// </summary>
    public static IDisposable Hold(out string? problem, out bool lacksDirectRendering)
    {
        var result = Probe(keepOpen: true);
        problem = result.Problem;
        lacksDirectRendering = result.LacksDirectRendering;
        return result.Connection ?? (IDisposable)new NoConnection();
    }

    private readonly record struct Result(string? Problem, bool LacksDirectRendering, XConnection? Connection = null);

    private sealed class NoConnection : IDisposable
    {
        public void Dispose() { }
    }

    /// <summary>An open connection to the X server, closed once.</summary>
    private sealed class XConnection(nint library, nint close, nint connection) : IDisposable
    {
        private nint _connection = connection;

        public void Dispose()
        {
            if (_connection == 0) return;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(_connection);
            _connection = 0;
            NativeLibrary.Free(library);
        }
    }

    private static Result Probe(bool keepOpen)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return default;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return default;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new Result("no display is available (DISPLAY is not set)", false);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return default; // let the graphics library report it
        XConnection? kept = null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return default;
            var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (connection == 0) return new Result($"the X display '{display}' does not accept a connection", false);
            try
            {
                var has = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query;
                if (!HasExtension(has, connection, "GLX"u8))
                    return new Result($"the X display '{display}' offers no OpenGL (no GLX extension)", false);
                var direct = HasExtension(has, connection, "DRI3"u8) || HasExtension(has, connection, "DRI2"u8) ||
                             HasExtension(has, connection, "NV-GLX"u8);
                if (keepOpen) kept = new XConnection(x11, close, connection);
                return new Result(null, !direct, kept);
            }
            finally
            {
                if (kept is null) ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            }
        }
        finally
        {
            if (kept is null) NativeLibrary.Free(x11);
        }
    }

    private static bool HasExtension(delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int> query, nint connection, ReadOnlySpan<byte> name)
    {
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        int opcode, eventBase, errorBase;
        fixed (byte* p = text) return query(connection, p, &opcode, &eventBase, &errorBase) != 0;
    }
}
