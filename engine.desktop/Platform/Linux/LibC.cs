using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

internal static unsafe partial class LibC
{
    /// <summary>statx(dirfd, path, flags, mask, buffer): a file's type, identity, size and times into a 256-byte buffer.</summary>
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);

    /// <summary>_exit(code): ends the process at once, running nothing more (Xlib allows nothing else after losing its display).</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    internal static partial void Exit(int code);
}
