using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

internal static partial class LibC
{
    /// <summary>_exit(code): ends the process at once, running nothing more (Xlib allows nothing else after losing its display).</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    internal static partial void Exit(int code);
}
