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

    /// <summary>Installs the handler in the process's libX11 (the one GLFW uses); once. Nothing without libX11.</summary>
    public static void Install()
    {
        if (_installed) return;
        try
        {
            LibX11.SetIOErrorHandler(&OnConnectionLost);
            _installed = true; // the library stays loaded: the handler lives in it
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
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
        LibC.Exit(ExitCodes.NoWindow);
        return 0;
    }
}
