using System.Diagnostics;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Displays a window cannot trust: one with no server, one whose server was started a moment before, one that
/// goes away while the game runs. Each ends with a clear line and exit code 3, or plays; never a signal.
/// </summary>
[Collection(WindowCollection.Name)]
public class DisplayFailureTests
{
    /// <summary>A display number with neither a socket nor a lock file (a stale pair, whose server is gone, is cleared).</summary>
    private static string FreeDisplay()
    {
        for (var n = 900 + Environment.ProcessId % 50; n < 2000; n++)
        {
            var display = ":" + n;
            if (Stale(n)) Forget(display);
            if (!File.Exists(LockFile(n)) && !File.Exists(SocketFile(n))) return display;
        }
        throw new InvalidOperationException("no free X display number");
    }

    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    private static string SocketFile(int n) => $"/tmp/.X11-unix/X{n}";

    /// <summary>A lock file naming a process that no longer runs.</summary>
    private static bool Stale(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockFile(n)).Trim(), out var pid) && !Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes the lock file and socket a killed server leaves behind, so test runs do not use up display numbers.</summary>
    private static void Forget(string display)
    {
        var n = int.Parse(display[1..], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var file in new[] { LockFile(n), SocketFile(n) })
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

    private static void Stop(Process server, string display)
    {
        server.Kill();
        server.WaitForExit();
        Forget(display);
    }

    private static Process StartXvfb(string display)
    {
        var start = new ProcessStartInfo(XvfbFactAttribute.Xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static AppProcess.Result Launch(string display, params string[] args) =>
        AppProcess.Run([.. args, "--content", Path.Combine(AppProcess.RepoRoot, "content")],
            environment: new Dictionary<string, string> { ["DISPLAY"] = display });

    [Fact]
    public void A_display_with_no_server_gives_one_line_and_exit_code_3()
    {
        var display = FreeDisplay();
        var run = Launch(display, "--frames", "5");
        Assert.Equal(ExitCodes.NoWindow, run.ExitCode);
        var message = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Cannot open the game window: the X display '{display}' does not accept a connection. {AppRunner.HeadlessHint}", message);
    }

    [XvfbFact]
    public void A_server_started_a_moment_before_or_stopped_while_playing_never_ends_the_game_by_a_signal()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var display = FreeDisplay();
            using var server = StartXvfb(display);
            try
            {
                var run = Launch(display, "--frames", "20", "--size", "320x180");
                Assert.True(run.ExitCode == 0 || (run.ExitCode == ExitCodes.NoWindow && run.Error.Contains(display)),
                    $"launch {attempt}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            }
            finally
            {
                Stop(server, display);
            }
        }

        var lost = FreeDisplay();
        using var stopped = StartXvfb(lost);
        var killer = new Thread(() =>
        {
            Thread.Sleep(3000);
            stopped.Kill();
        });
        killer.Start();
        var playing = Launch(lost, "--frames", "100000", "--size", "320x180");
        killer.Join();
        stopped.WaitForExit();
        Forget(lost);
        Assert.Equal(ExitCodes.NoWindow, playing.ExitCode);
        Assert.Contains($"The game window lost its X display '{lost}'; the game stops.", playing.Error);
    }
}
