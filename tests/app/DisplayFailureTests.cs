using System.Diagnostics;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Displays a window cannot trust: one with no server, one whose server was started a moment before, one that
/// goes away while the game runs. Each ends with a clear line and exit code 3, or plays; never a signal.
/// Display numbers are never guessed: servers choose their own (-displayfd), and the one without a server is held
/// by its lock file, as a server holds its number, so that no other server can start there meanwhile.
/// </summary>
[Collection(WindowCollection.Name)]
public class DisplayFailureTests
{
    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    private static string SocketFile(int n) => $"/tmp/.X11-unix/X{n}";

    /// <summary>
    /// A display number with no server: its lock file made here, exclusively and naming this process, as an X
    /// server makes it; every server (Xvfb, xvfb-run -a) passes over a number whose lock names a live process.
    /// </summary>
    private sealed class NumberWithoutServer : IDisposable
    {
        private readonly int _number;

        private NumberWithoutServer(int number) => _number = number;

        public string Display => ":" + _number;

        public static NumberWithoutServer Take()
        {
            for (var n = 1000; n < 65536; n++)
            {
                if (File.Exists(SocketFile(n))) continue;
                try
                {
                    using var file = new FileStream(LockFile(n), FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file);
                    writer.Write($"{Environment.ProcessId,10}\n");
                    return new NumberWithoutServer(n);
                }
                catch (IOException) when (File.Exists(LockFile(n)))
                {
                    // held by a server or by another test run
                }
            }
            throw new InvalidOperationException("No X display number is free.");
        }

        public void Dispose() => File.Delete(LockFile(_number));
    }

    /// <summary>An Xvfb server of the test's own, on the display number it chose (-displayfd), accepting connections.</summary>
    private sealed class OwnXvfb : IDisposable
    {
        private readonly Process _server;
        private readonly int _number;

        private OwnXvfb(Process server, int number)
        {
            _server = server;
            _number = number;
        }

        public string Display => ":" + _number;

        public static OwnXvfb Start()
        {
            var start = new ProcessStartInfo(XvfbFactAttribute.Xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            var error = server.StandardError.ReadToEndAsync();
            // The number comes on standard output once the server accepts connections; nothing comes if it fails.
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(Waits.HangGuard) || !int.TryParse(number.Result, out var n))
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
                throw new InvalidOperationException($"Xvfb did not report a display number (exit {server.ExitCode}):\n{error.Result}");
            }
            return new OwnXvfb(server, n);
        }

        /// <summary>Ends the server at once, as a crash or a lost connection would.</summary>
        public void Kill()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }

        /// <summary>Kills the server and removes the lock file and socket a killed server leaves behind.</summary>
        public void Dispose()
        {
            Kill();
            _server.Dispose();
            foreach (var file in new[] { LockFile(_number), SocketFile(_number) })
            {
                try
                {
                    File.Delete(file);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static AppProcess.Result Launch(string display, string[] args, Action<AppProcess.Running>? whileRunning = null) =>
        AppProcess.Run([.. args, "--content", Path.Combine(AppProcess.RepoRoot, "content")],
            environment: new Dictionary<string, string> { ["DISPLAY"] = display }, whileRunning: whileRunning);

    [Fact]
    public void A_display_with_no_server_gives_one_line_and_exit_code_3()
    {
        using var nowhere = NumberWithoutServer.Take();
        var run = Launch(nowhere.Display, ["--frames", "5"]);
        Assert.Equal(ExitCodes.NoWindow, run.ExitCode);
        var message = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Cannot open the game window: the X display '{nowhere.Display}' does not accept a connection. {AppRunner.HeadlessHint}", message);
    }

    [XvfbFact]
    public void A_server_started_a_moment_before_or_stopped_while_playing_never_ends_the_game_by_a_signal()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using var server = OwnXvfb.Start();
            var run = Launch(server.Display, ["--frames", "20", "--size", "320x180"]);
            Assert.True(run.ExitCode == 0 || (run.ExitCode == ExitCodes.NoWindow && run.Error.Contains(server.Display)),
                $"launch {attempt}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        }

        using var lost = OwnXvfb.Start();
        var playing = Launch(lost.Display, ["--frames", AppProcess.FramesUntilClosed, "--size", "320x180"], app =>
        {
            app.Output.WaitFor("Unloading"); // frames run: the boot scene has given way to the level
            lost.Kill();
        });
        Assert.Equal(ExitCodes.NoWindow, playing.ExitCode);
        Assert.Contains($"The game window lost its X display '{lost.Display}'; the game stops.", playing.Error);
    }
}
