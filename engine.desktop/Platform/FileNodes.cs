namespace Vantrel.Engine.Desktop;

/// <summary>Installs the platform's own file probe (<see cref="FileNode.NativeProbe"/>) where there is one.</summary>
public static class FileNodes
{
    /// <summary>Call once at start, before any content, replay or recording file is looked at.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || FileNode.NativeProbe is not null) return;
        try
        {
            if (LinuxFileNodes.Of("/", followLinks: true) is null) return; // statx unusable here: .NET's own information serves
            FileNode.NativeProbe = LinuxFileNodes.Of;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
