namespace Vantrel.Engine.Desktop;

/// <summary>
/// The Windows executable is a windowed one, so that a player who opens it gets no console beside the game. Started
/// from a command prompt with nothing redirected, it has no standard output at all: it then writes to the prompt's
/// console, so that the help, the version and a headless run's log still show there. Redirected output (a file, a
/// pipe) is used as it is.
/// </summary>
public static class ParentConsole
{
    /// <summary>Attaches to the parent's console when standard output goes nowhere; call before the first write.</summary>
    public static void AttachWhenUnredirected()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = Kernel32.GetStdHandle(Kernel32.StandardOutput);
        if (output != 0 && output != -1) return;
        Kernel32.AttachConsole(Kernel32.ParentProcess); // false when started without a console: nothing to show
    }
}
