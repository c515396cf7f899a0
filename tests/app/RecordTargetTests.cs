using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Where a recording goes: a target that cannot be a replay file is refused at the start, a write that fails during
/// play stops the recording and the game goes on (exit 1 at the end), and a headless recording stopped by Ctrl+C or
/// SIGTERM is completed and plays to the same point.
/// </summary>
public class RecordTargetTests
{
    private static string Content => ContentStore.FindDefaultRoot();

    public static TheoryData<string, int, string> Targets => new()
    {
        // target, exit code, what standard error says
        { "/dev/full", 2, "Cannot record to '/dev/full': it is a pipe, a device or another special file, not a regular file." },
        { "a pipe with no reader", 2, "it is a pipe, a device or another special file, not a regular file." },
        { "a folder", 2, "it is a folder, not a regular file." },
        { "a file in a folder that cannot be made", 2, "Cannot record to '/proc/version/run.replay': " },
        { "/proc/version", 1, "The recording to '/proc/version' stopped after " },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_that_cannot_hold_a_replay_is_refused_or_stops_the_recording_alone(string target, int exitCode, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("vantrel-record-").FullName;
        try
        {
            var path = target switch
            {
                "a pipe with no reader" => Path.Combine(folder, "pipe.replay"),
                "a folder" => folder,
                "a file in a folder that cannot be made" => "/proc/version/run.replay",
                _ => target,
            };
            if (target == "a pipe with no reader")
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
            var output = new StringWriter();
            var error = new StringWriter();
            var code = AppRunner.Run(["--headless", "--frames", "600", "--record", path, "--content", Content], output, error);
            Assert.Equal(exitCode, code);
            Assert.Contains(message, error.ToString());
            Assert.DoesNotContain("   at ", error.ToString());
            if (exitCode == 1) Assert.Contains("10 s of game time", error.ToString()); // the game played on to its last frame
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_full_disk_during_play_stops_the_recording_with_one_line_and_the_game_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        GameContentTypes.RegisterAll();
        var output = new StringWriter();
        var error = new StringWriter();
        // /dev/full takes the file open and fails every write that reaches it, as a full disk does.
        using (var session = GameSession.Start(AppOptions.Parse(["--headless", "--autoplay", "--record", "/dev/full"]), Content, output, error))
        {
            for (var frame = 0; frame < 3000; frame++) session.Frame(AppRunner.HeadlessFrame);
            Assert.True(session.RecordingFailed);
            Assert.False(session.Finished);
            Assert.True(session.Host.Time.Time > 49f, $"the game stopped at {session.Host.Time.Time} s");
            Assert.Null(session.SaveCrashReplay(Path.GetTempPath(), out var whyNot)); // the crash path does not throw either
            Assert.Contains("write error", whyNot);
            session.FinishRecording();
            Assert.Equal(1, session.ExitCode);
        }
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("The recording to '/dev/full' stopped after ", line);
        Assert.Contains("The game goes on without it", line);
    }

    [Theory]
    [InlineData(2, "SIGINT", 130)]
    [InlineData(15, "SIGTERM", 143)]
    public async Task A_headless_recording_stopped_by_a_signal_is_completed_and_replays_to_the_same_point(int signal, string name, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-{Guid.NewGuid():N}.replay");
        try
        {
            var start = AppProcess.StartInfo(["--headless", "--autoplay", "--levels", "1000", "--seed", "1", "--record", path, "--content", Content]);
            // A test run started in the background has SIGINT ignored, which the app would inherit and keep: env gives it back its default.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "--default-signal=INT");
            start.FileName = "env";
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            // The recording reaches the disk in 64 KB pieces: the first one means the run is well under way.
            Waits.Until(() => process.HasExited || (File.Exists(path) && new FileInfo(path).Length > 0), () => "the recording's first piece on disk");
            Assert.False(process.HasExited, "the run ended before it was stopped");
            Assert.True(kill(process.Id, signal) == 0, $"kill {process.Id}: errno {Marshal.GetLastPInvokeError()}, exited {process.HasExited}");
            if (!process.WaitForExit(Waits.HangGuard))
            {
                process.Kill();
                Assert.Fail("the run did not stop");
            }
            Assert.Equal(exitCode, process.ExitCode);
            Assert.Contains($"Stopped by {name} after ", await error);

            var replayed = new StringWriter();
            Assert.Equal(0, AppRunner.Run(["--headless", "--replay", path, "--content", Content], replayed, new StringWriter()));
            Assert.Equal(ReplayTests.LogLines(await output), ReplayTests.LogLines(replayed.ToString()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
