using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using unsafe CursorPosCallback = delegate* unmanaged[Cdecl]<nint, double, double, void>;
using unsafe MouseButtonCallback = delegate* unmanaged[Cdecl]<nint, int, int, int, void>;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The left mouse button's presses and releases and the cursor's moves, as GLFW delivers them, in order: hooked
/// into raylib's window with GLFW callbacks that first call raylib's own, so raylib's state stays as it was.
/// One window per process: the callbacks are static.
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;

    private static readonly MouseEventQueue Events = new();
    private static Vector2 _cursor;
    private static MouseButtonCallback _previousButton;
    private static CursorPosCallback _previousCursor;

    /// <summary>Hooks the callbacks into the window; null when this is not raylib's GLFW window.</summary>
    public static IInputSource? Install(GlfwFunctions glfw, nint window, Vector2 cursor)
    {
        if (window == 0) return null;
        _cursor = cursor;
        Events.Clear();
        _previousButton = glfw.SetMouseButtonCallback(window, &OnButton);
        if (_previousButton == null)
        {
            // raylib always sets its own: without one this is not raylib's GLFW window. Leave it as it was.
            glfw.SetMouseButtonCallback(window, null);
            return null;
        }
        _previousCursor = glfw.SetCursorPosCallback(window, &OnCursor);
        return Events;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previousButton != null) _previousButton(window, button, action, mods);
        if (button != LeftButton) return;
        if (action == Release) Events.Release(_cursor);
        else Events.Press(_cursor);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (_previousCursor != null) _previousCursor(window, x, y);
        _cursor = new Vector2((float)x, (float)y);
        Events.Move(_cursor);
    }
}
