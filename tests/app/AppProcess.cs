using System.Diagnostics;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Runs the game's executable (from the test output) and collects what it printed and the window titles seen.</summary>
internal static class AppProcess
{
    public static readonly string RepoRoot = FindRepoRoot();

    public sealed record Result(int ExitCode, string Output, string Error, List<string> Titles);

    /// <summary>The apps started by this test run keep their JIT records here, not in the user's cache folder.</summary>
    private static readonly string CacheFolder = MakeCacheFolder();

    private static string MakeCacheFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantrel-tests-cache-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Vantrel.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// How a test starts the game's executable: its output read by the test, its JIT records, settings, logs and
    /// crash replays in the test run's own folders. <paramref name="logToOutput"/> has the window's log on standard
    /// output (--log -), where the tests read it, instead of in its file.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool logToOutput = true)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantrel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (logToOutput && !start.ArgumentList.Any(a => a is "--log" or "--validate" or "--simulate" or "--merge" or "--schema" or "--help" or "--version"))
        {
            start.ArgumentList.Add("--log");
            start.ArgumentList.Add("-");
        }
        start.Environment["XDG_CACHE_HOME"] = CacheFolder;
        // Each run its own settings and state, so that one test's mute or window size never reaches another.
        var own = Path.Combine(CacheFolder, Guid.NewGuid().ToString("N"));
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(own, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(own, "state");
        return start;
    }

    /// <summary>How a test starts a script that runs the game as the command it is given (dotnet and the app's path).</summary>
    public static ProcessStartInfo ScriptStartInfo(string script)
    {
        var start = StartInfo([], logToOutput: false);
        start.FileName = "bash";
        start.ArgumentList.Insert(0, "dotnet");
        start.ArgumentList.Insert(0, script);
        return start;
    }

    /// <param name="withoutDisplay">Runs the app with DISPLAY and WAYLAND_DISPLAY removed from its environment.</param>
    /// <param name="whileRunning">Runs on another thread once the app has started (for example to send it input).</param>
    /// <param name="environment">Variables to set in the app's environment.</param>
    /// <param name="live">Receives standard output line by line while the app runs.</param>
    /// <param name="logToOutput">Has the window's log on standard output (see <see cref="StartInfo"/>).</param>
    public static Result Run(string[] args, bool withoutDisplay = false, Action? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null, LiveOutput? live = null, bool logToOutput = true)
    {
        var start = StartInfo(args, logToOutput);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        Exception? actionError = null;
        var action = whileRunning is null ? null : new Thread(() =>
        {
            try
            {
                whileRunning();
            }
            catch (Exception e)
            {
                actionError = e;
            }
        });
        action?.Start();
        var output = live is null ? process.StandardOutput.ReadToEndAsync() : ReadLines(process.StandardOutput, live);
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
        action?.Join();
        if (actionError is not null) throw new InvalidOperationException("The input sent to the app failed: " + actionError.Message, actionError);
        return new Result(process.ExitCode, output.Result, error.Result, titles);
    }

    private static async Task<string> ReadLines(StreamReader reader, LiveOutput live)
    {
        while (await reader.ReadLineAsync() is { } line) live.Append(line);
        return live.ToString();
    }
}
