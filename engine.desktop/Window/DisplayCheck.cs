namespace Vantrel.Engine.Desktop;

/// <summary>Whether this process can open a window, decided before touching the graphics library.</summary>
public static class DisplayCheck
{
    /// <summary>False on X11/Wayland systems where neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
    public static bool IsDisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
