using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The left mouse button's presses and releases and the cursor's moves, in order, from the messages Windows sends
/// raylib's window: a message procedure of ours is put in front of GLFW's (subclassing with SetWindowLongPtr), notes
/// the message and hands it on, so raylib's state stays as it was. A press and a release between two frames are both
/// kept. One window per process: the procedure is static.
/// </summary>
internal static unsafe class WindowMessageMouse
{
    private static readonly MouseEventQueue Events = new();
    private static nint _window;
    private static nint _previous;

    /// <summary>Puts the procedure in front of the window's (once per window); null when the window refuses it.</summary>
    public static IInputSource? Install(nint window)
    {
        if (window == 0) return null;
        Events.Clear();
        if (window == _window) return Events;
        var procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&OnMessage;
        var previous = User32.SetWindowLongPtr(window, User32.WindowProcedure, procedure);
        if (previous == 0) return null;
        (_window, _previous) = (window, previous);
        return Events;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        switch (message)
        {
            case User32.LeftButtonDown: Events.Press(Position(lParam)); break;
            case User32.LeftButtonUp: Events.Release(Position(lParam)); break;
            case User32.MouseMove: Events.Move(Position(lParam)); break;
        }
        return User32.CallWindowProc(_previous, window, message, wParam, lParam);
    }

    /// <summary>The client-area position a mouse message carries: signed 16-bit x and y in its low and high words.</summary>
    internal static Vector2 Position(nint lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
}
