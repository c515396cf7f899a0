using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

internal static unsafe partial class LibAsound
{
    /// <summary>snd_lib_error_set_handler(handler): the function ALSA calls with each of its error messages.</summary>
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    internal static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
