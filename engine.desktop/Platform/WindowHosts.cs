namespace Vantrel.Engine.Desktop;

/// <summary>The window host of the operating system this process runs on.</summary>
internal static class WindowHosts
{
    public static IWindowHost Current { get; } = Choose();

    private static IWindowHost Choose()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return new X11WindowHost();
        if (OperatingSystem.IsWindows()) return new WindowsWindowHost();
        if (OperatingSystem.IsMacOS()) return new MacWindowHost();
        return new PlainWindowHost();
    }
}
