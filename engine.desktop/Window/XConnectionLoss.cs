using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// What happens when the X server goes away under the window (it was stopped, or it reset while the window
/// opened): one clear line and exit code 3, instead of Xlib's own message and exit code 1. Xlib does not allow
/// the program to go on after such an error, so the handler ends the process at once.
/// </summary>
internal static unsafe class XConnectionLoss
{
    private static bool _installed;

    /// <summary>Installs the handler in the process's libX11 (the one GLFW uses); once, and only on X.</summary>
    public static void Install()
    {
        if (_installed || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnConnectionLost);
        _installed = true; // the library stays loaded: the handler lives in it
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine($"The game window lost its X display '{Environment.GetEnvironmentVariable("DISPLAY")}'; the game stops.");
            Console.Error.Flush();
        }
        catch (IOException)
        {
        }
        Exit(ExitCodes.NoWindow);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int code);
}
