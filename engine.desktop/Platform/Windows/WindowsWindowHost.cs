using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>Windows: the mouse as the window's own messages (raylib's window handle is the system's).</summary>
internal sealed unsafe class WindowsWindowHost : PlainWindowHost
{
    public override string Name => "Windows";

    public override IInputSource? HookMouse(Vector2 cursor) => WindowMessageMouse.Install((nint)Raylib.GetWindowHandle());
}
