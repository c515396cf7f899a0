using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Runs the game's executable (from the test output) and collects what it printed and the window titles seen.</summary>
internal static partial class AppProcess
{
    public static readonly string RepoRoot = FindRepoRoot();

    /// <summary>
    /// A frame limit that no test reaches: the run is scripted (a fixed time per frame, no pause when the window loses
    /// focus) and lasts until the test closes it (<see cref="Running.Close"/>) or the game quits.
    /// </summary>
    public const string FramesUntilClosed = "100000000";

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

    /// <summary>The app while a test's script runs beside it: what it has printed so far, and a way to close it.</summary>
    public sealed partial class Running(Process process, LiveOutput output)
    {
        private const int SigTerm = 15;

        public LiveOutput Output => output;

        public bool HasExited => process.HasExited;

        /// <summary>Closes the game's window as its close button does (a terminate signal), so the run ends as a player ends it.</summary>
        public void Close()
        {
            if (!process.HasExited && Kill(process.Id, SigTerm) != 0 && !process.HasExited)
                throw new InvalidOperationException($"The terminate signal could not be sent to the app (errno {Marshal.GetLastPInvokeError()}).");
        }

        [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static partial int Kill(int pid, int signal);
    }

    /// <param name="withoutDisplay">Runs the app with DISPLAY and WAYLAND_DISPLAY removed from its environment.</param>
    /// <param name="whileRunning">
    /// Runs on another thread once the app has started (for example to send it input, waiting for what the game
    /// prints or draws); the app is stopped at once when it throws. A script that needs the window open until it has
    /// asked what it needs runs the app without a frame limit and ends with <see cref="Running.Close"/>.
    /// </param>
    /// <param name="environment">Variables to set in the app's environment.</param>
    /// <param name="clock">The clock that the arrival of each printed line is read on (see <see cref="LiveOutput"/>).</param>
    /// <param name="logToOutput">Has the window's log on standard output (see <see cref="StartInfo"/>).</param>
    public static Result Run(string[] args, bool withoutDisplay = false, Action<Running>? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null, Stopwatch? clock = null, bool logToOutput = true)
    {
        var start = StartInfo(args, logToOutput);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        var live = new LiveOutput(clock ?? Stopwatch.StartNew());
        using var process = Process.Start(start)!;
        // Own threads, not the thread pool: a busy test run must not delay the lines a script waits for.
        var error = new StringBuilder();
        var readers = new[]
        {
            new Thread(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line) live.Append(line);
                live.End();
            }) { IsBackground = true },
            new Thread(() => error.Append(process.StandardError.ReadToEnd())) { IsBackground = true },
        };
        foreach (var reader in readers) reader.Start();
        Exception? scriptError = null;
        var script = whileRunning is null ? null : new Thread(() =>
        {
            try
            {
                whileRunning(new Running(process, live));
            }
            catch (Exception e)
            {
                scriptError = e;
            }
        })
        { IsBackground = true };
        script?.Start();
        var titles = new List<string>();
        using var x = withoutDisplay || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : X11Display.Open();
        var clockToExit = Stopwatch.StartNew();
        var hung = false;
        while (!process.WaitForExit(30))
        {
            x?.Collect(titles);
            hung = clockToExit.Elapsed > Waits.HangGuard;
            if (scriptError is not null || hung) process.Kill(entireProcessTree: true);
        }
        foreach (var reader in readers) reader.Join();
        script?.Join();
        if (scriptError is not null)
            throw new InvalidOperationException($"The script run beside the app failed: {scriptError.Message}\n{error}", scriptError);
        if (hung) Assert.Fail($"The app did not exit within {Waits.HangGuard.TotalSeconds:F0} s.\n{live}\n{error}");
        return new Result(process.ExitCode, live.ToString(), error.ToString(), titles);
    }
}
