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

    /// <summary>The id of the window titled "Vantrel", once it has been shown, and a little time for its first frames.</summary>
    public static string WaitForGameWindow()
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            var found = Run("search", "--onlyvisible", "--name", "^Vantrel$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                Thread.Sleep(1000);
                return found[0];
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("The game's window did not appear within 30 s.");
    }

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
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
