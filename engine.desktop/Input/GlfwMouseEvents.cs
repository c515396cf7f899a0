using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The left mouse button's presses and releases and the cursor's moves, as GLFW delivers them, in order: hooked
/// into raylib's window with GLFW callbacks that first call raylib's own, so raylib's state stays as it was.
/// A press and a release between two frames are both kept. One window per process: the callbacks are static.
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Capacity = 1024;

    private static readonly MouseEvent[] Events = new MouseEvent[Capacity];
    private static int _count;
    private static Vector2 _cursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _previousCursor;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the callbacks into the window; false when the GLFW functions are not available.</summary>
    public static bool Install(GlfwFunctions? glfw, nint window, Vector2 cursor)
    {
        if (glfw is null || window == 0) return false;
        _cursor = cursor;
        _count = 0;
        _previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)glfw.SetMouseButtonCallback(window,
            (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (_previousButton == null)
        {
            // raylib always sets its own: without one this is not raylib's GLFW window. Leave it as it was.
            glfw.SetMouseButtonCallback(window, 0);
            return false;
        }
        _previousCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)glfw.SetCursorPosCallback(window,
            (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        Installed = true;
        return true;
    }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<MouseEvent> Pending => Events.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previousButton != null) _previousButton(window, button, action, mods);
        if (button != LeftButton) return;
        Add(new MouseEvent(action == Release ? MouseEventKind.Up : MouseEventKind.Down, _cursor));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (_previousCursor != null) _previousCursor(window, x, y);
        _cursor = new Vector2((float)x, (float)y);
        // Consecutive moves fold into one, so a long frame cannot fill the buffer with them.
        if (_count > 0 && Events[_count - 1].Kind == MouseEventKind.Move) Events[_count - 1] = new MouseEvent(MouseEventKind.Move, _cursor);
        else Add(new MouseEvent(MouseEventKind.Move, _cursor));
    }

    private static void Add(MouseEvent e)
    {
        if (_count < Capacity) Events[_count++] = e;
    }
}
