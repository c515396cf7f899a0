using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Linux and the BSDs on X: the display checked through Xlib, its loss ending the process cleanly, and, on Linux,
/// the work area and the mouse events through the GLFW inside raylib's library and ALSA's own messages silenced.
/// </summary>
internal sealed unsafe class X11WindowHost : IWindowHost
{
    private GlfwFunctions? _glfw;
    private bool _glfwSought;

    public string Name => OperatingSystem.IsLinux() ? "Linux (X11)" : "X11";

    public DisplayProbe ProbeDisplay(bool keepOpen) => XDisplayProbe.Probe(keepOpen);

    public void ExitOnDisplayLoss() => XConnectionLoss.Install();

    public void SilenceAudioLibrary()
    {
        if (OperatingSystem.IsLinux()) AlsaMessages.Silence();
    }

    public WorkArea? PrimaryWorkArea()
    {
        if (Glfw() is not { } glfw) return null;
        var monitor = glfw.GetPrimaryMonitor();
        if (monitor == 0) return null;
        int x = 0, y = 0, w = 0, h = 0;
        glfw.GetMonitorWorkarea(monitor, &x, &y, &w, &h);
        return new WorkArea(x, y, w, h);
    }

    public IInputSource? HookMouse(Vector2 cursor) =>
        Glfw() is { } glfw ? GlfwMouseEvents.Install(glfw, (nint)Raylib.GetWindowHandle(), cursor) : null;

    /// <summary>raylib's GLFW, looked for once its window is open (Linux only: it reads the process's own maps).</summary>
    private GlfwFunctions? Glfw()
    {
        if (_glfwSought) return _glfw;
        _glfwSought = true;
        if (OperatingSystem.IsLinux() && Raylib.IsWindowReady()) _glfw = GlfwFunctions.Find();
        return _glfw;
    }
}
