using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Silences the ALSA library's own error printing on Linux, which would otherwise fill the console with a dozen
/// lines when the machine has no sound card; the window reports a missing device in one line of its own.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The real handler is variadic; one that reads none of its arguments is safe to install in its place.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
