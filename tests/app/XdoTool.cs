using System.Diagnostics;

namespace Vantrel.Tests.App;

/// <summary>Real X input through the xdotool command: finds the game's window and clicks or types into it.</summary>
internal static class XdoTool
{
    public static bool IsInstalled { get; } = Exists("xdotool");

    private static bool Exists(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, command))) return true;
        return false;
    }

    /// <summary>The id of the shown window titled "Vantrel", or null while there is none.</summary>
    public static string? FindGameWindow() =>
        Run("search", "--onlyvisible", "--name", "^Vantrel$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    /// <summary>A plain click (press and release at once) at a position inside the window.</summary>
    public static void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

    public static void Key(string window, string key) => Run("key", "--window", window, key);

    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Waits.HangGuard))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end within {Waits.HangGuard.TotalSeconds:F0} s.");
        }
        return output.Result;
    }
}
