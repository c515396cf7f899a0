using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Tests.App;

/// <summary>Reads the titles of the windows on the X display named by DISPLAY, straight from the X server.</summary>
internal static unsafe partial class X11WindowTitles
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Lib)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(Lib)] private static partial int XFetchName(nint display, nint window, out nint name);
    [LibraryImport(Lib)] private static partial int XFree(nint data);
    [LibraryImport(Lib)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    // Windows come and go while the tree is walked; Xlib's default handler would end the process on such an error.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    /// <summary>Opens one connection to the display; null when it cannot be opened.</summary>
    public static Connection? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        XSetErrorHandler(&IgnoreError);
        return new Connection(display);
    }

    public sealed class Connection(nint display) : IDisposable
    {
        /// <summary>Adds the titles of the named windows not yet in the list.</summary>
        public void Collect(List<string> titles) => Walk(display, XDefaultRootWindow(display), titles, depth: 0);

        public void Dispose() => XCloseDisplay(display);
    }

    private static void Walk(nint display, nint window, List<string> titles, int depth)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            var title = Marshal.PtrToStringUTF8(name) ?? "";
            if (!titles.Contains(title)) titles.Add(title);
            XFree(name);
        }
        if (depth > 4 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return;
        try
        {
            for (var i = 0; i < count; i++) Walk(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), titles, depth + 1);
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }
}
