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
    public static string? Problem() => Probe().Problem;

    /// <summary>
    /// True when the X display offers no direct rendering (no DRI2, DRI3 or NVIDIA GLX): OpenGL then runs on the
    /// processor, as on a virtual display. False when unknown or not on X.
    /// </summary>
    public static bool LacksDirectRendering() => Probe().LacksDirectRendering;

    private readonly record struct Result(string? Problem, bool LacksDirectRendering);

    private static Result Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return default;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return default;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new Result("no display is available (DISPLAY is not set)", false);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return default; // let the graphics library report it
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
                return new Result(null, !direct);
            }
            finally
            {
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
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
