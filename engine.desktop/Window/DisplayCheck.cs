using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>Whether this process can open a window, decided before touching the graphics library.</summary>
public static unsafe class DisplayCheck
{
    /// <summary>True when a window can open (see <see cref="Problem"/>).</summary>
    public static bool IsDisplayAvailable() => Problem() is null;

    /// <summary>
    /// Why no window can open, or null when one can. With only DISPLAY set, the X server must also accept a
    /// connection: raylib does not survive a display it cannot open.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is available (DISPLAY is not set)";
        return CanConnectToX() ? null : $"the X display '{display}' does not accept a connection";
    }

    private static bool CanConnectToX()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true; // let the graphics library report it
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (connection == 0) return false;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
