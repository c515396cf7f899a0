using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>The Xlib functions the window uses: a connection to check the display, and the handler for losing it.</summary>
internal static unsafe partial class LibX11
{
    private const string Library = "libX11.so.6";

    /// <summary>XOpenDisplay(name): the connection to the display (null name: $DISPLAY), or 0.</summary>
    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    internal static partial nint OpenDisplay(nint name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    internal static partial int CloseDisplay(nint display);

    /// <summary>XQueryExtension(display, name, &amp;opcode, &amp;event, &amp;error): nonzero when the server has it.</summary>
    [LibraryImport(Library, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int QueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>XSetIOErrorHandler(handler): returns the handler it replaces.</summary>
    [LibraryImport(Library, EntryPoint = "XSetIOErrorHandler")]
    internal static partial nint SetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
