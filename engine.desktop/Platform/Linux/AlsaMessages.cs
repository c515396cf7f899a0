using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Silences the ALSA library's own error printing, which would otherwise fill the console with a dozen lines when
/// the machine has no sound card; the window reports a missing device in one line of its own.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced) return;
        _silenced = true;
        try
        {
            LibAsound.SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // The real handler is variadic; one that reads none of its arguments is safe to install in its place.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
