using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>The user32 functions that put a message procedure of ours in front of a window's own.</summary>
internal static unsafe partial class User32
{
    /// <summary>GWLP_WNDPROC: the window's message procedure.</summary>
    public const int WindowProcedure = -4;

    public const uint MouseMove = 0x0200;
    public const uint LeftButtonDown = 0x0201;
    public const uint LeftButtonUp = 0x0202;

    /// <summary>SetWindowLongPtrW(window, index, value): returns the value it replaces (0 on failure).</summary>
    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    internal static partial nint SetWindowLongPtr(nint window, int index, nint value);

    /// <summary>CallWindowProcW(procedure, window, message, wParam, lParam): hands a message on to a procedure.</summary>
    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    internal static partial nint CallWindowProc(nint procedure, nint window, uint message, nint wParam, nint lParam);
}
