using System.Diagnostics;
using Vantrel.App;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Displays a window cannot trust: one with no server, one whose server was started a moment before, one that
/// goes away while the game runs. Each ends with a clear line and exit code 3, or plays; never a signal.
/// </summary>
[Collection(WindowCollection.Name)]
public class DisplayFailureTests
{
    /// <summary>A display number with neither a socket nor a lock file.</summary>
    private static string FreeDisplay()
    {
        for (var n = 900 + Environment.ProcessId % 50; n < 2000; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        throw new InvalidOperationException("no free X display number");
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
        Assert.Equal(AppRunner.NoWindowExitCode, run.ExitCode);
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
                Assert.True(run.ExitCode == 0 || (run.ExitCode == 3 && run.Error.Contains(display)),
                    $"launch {attempt}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            }
            finally
            {
                server.Kill();
                server.WaitForExit();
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
        Assert.Equal(3, playing.ExitCode);
        Assert.Contains($"The game window lost its X display '{lost}'; the game stops.", playing.Error);
    }
}
