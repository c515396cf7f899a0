using System.Diagnostics;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Runs the game's executable (from the test output) and collects what it printed and the window titles seen.</summary>
internal static class AppProcess
{
    public static readonly string RepoRoot = FindRepoRoot();

    public sealed record Result(int ExitCode, string Output, string Error, List<string> Titles);

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Vantrel.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <param name="withoutDisplay">Runs the app with DISPLAY and WAYLAND_DISPLAY removed from its environment.</param>
    public static Result Run(string[] args, bool withoutDisplay = false)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantrel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var titles = new List<string>();
        using var x = withoutDisplay || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : X11WindowTitles.Open();
        var deadline = Stopwatch.StartNew();
        while (!process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            x?.Collect(titles);
            Thread.Sleep(30);
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The app did not exit within 60 s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result, titles);
    }
}
