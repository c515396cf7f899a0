/*
 * Measures what the game really sends to the sound server. One stopwatch is shared by the sink
 * recorder and the reader of the game's output, so the time of a log line can be used directly to
 * pick a stretch of the recording. The second test takes the sound devices away through
 * environment variables and checks the log instead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Real sound from the window, heard on the sound server's null sink: the bot plays, its first decision is heard
/// within 0.2 s, and M silences the game. Needs a display, xdotool and a PulseAudio server (bash .ci/run starts one).
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSoundTests
{
    /// <summary>Well above the null sink's silence (0) and below the ambient loop's level (about 1,100).</summary>
    private const double Audible = 40;

    /// <summary>What is left once muted: nothing at all, give or take rounding.</summary>
    private const double Silent = 2;

    /// <summary>
    /// A line of the game's output with the shared clock's time at which it arrived.
    /// </summary>
    private sealed record Line(double Seconds, string Text);

    [SoundFact]
    public void The_first_decision_is_heard_within_a_fifth_of_a_second_and_M_silences_the_game()
    {
        var clock = Stopwatch.StartNew();
        using var recorder = SinkRecorder.Start(clock);
        var lines = new List<Line>();
        // Far more frames than the test needs, so the game is still running when M is pressed; the
        // finally block ends it.
        var start = AppProcess.StartInfo(["--autoplay", "--seed", "1", "--frames", "100000", "--size", "640x360",
            "--content", Path.Combine(AppProcess.RepoRoot, "content")]);
        using var game = Process.Start(start)!;
        var errors = new StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            // The handler runs on another thread while the test reads the list, hence the lock;
            // Data is null when the stream closes.
            if (e.Data is { } text) lock (lines) lines.Add(new Line(clock.Elapsed.TotalSeconds, text));
        };
        game.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        // Both pipes are drained, as a full one would block the game. The handlers are attached
        // first so that no line is missed.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var decision = WaitFor(lines, "Approved Right", 60);
            Assert.True(decision is not null, "no decision within 60 s:\n" + Dump(lines) + errors);
            // Lets the recording run past the half second examined after the decision, and keeps
            // the stretch before the mute clear of it: with a decision at 12.0 s, that stretch
            // starts at 12.2 s or later.
            Thread.Sleep(1000);
            var window = XdoTool.Run("search", "--onlyvisible", "--name", "^Vantrel$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var muted = clock.Elapsed.TotalSeconds;
            XdoTool.Key(window, "m");
            Thread.Sleep(2000);
            var end = clock.Elapsed.TotalSeconds;

            var profile = Profile(recorder, decision!.Seconds - 0.5, decision.Seconds + 0.5);
            // The hall's ambient loop plays all along: the decision's own sound must stand out above it.
            var ambient = recorder.Loudness(decision.Seconds - 0.5, decision.Seconds - 0.05);
            var heard = recorder.Loudness(decision.Seconds, decision.Seconds + 0.2);
            // The first condition matters too: with a silent ambient loop the ratio alone would
            // pass on almost any noise. At an ambient loudness of 1,100 the decision needs more
            // than 1,650.
            Assert.True(ambient > Audible && heard > 1.5 * ambient,
                $"loudness {heard:F1} in the 0.2 s after the first decision, {ambient:F1} before it; per 50 ms around it: {profile}\n{Dump(lines)}");
            // Skips 0.3 s for the key to arrive and buffered sound to drain, and does not read
            // past the end of the recording.
            var afterMute = recorder.Loudness(muted + 0.3, Math.Min(end, recorder.EndSeconds));
            var beforeMute = recorder.Loudness(muted - 0.8, muted);
            // Without sound before the key press, silence after it would prove nothing.
            Assert.True(beforeMute > Audible, $"loudness {beforeMute:F1} before M");
            Assert.True(afterMute < Silent, $"loudness {afterMute:F1} from 0.3 s after M, {beforeMute:F1} before it");
        }
        finally
        {
            // The game is still playing at this point in a normal run, so it is killed with its
            // children and waited for.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Polls every 10 ms and returns the first matching line, or null on timeout. The line carries
    /// its own arrival time, so the polling delay does not shift the measurement.
    /// </summary>
    private static Line? WaitFor(List<Line> lines, string text, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            // Adding a line during the loop would make the enumeration throw, so the lock covers
            // the whole search.
            lock (lines)
                foreach (var line in lines)
                    if (line.Text.Contains(text, StringComparison.Ordinal)) return line;
            Thread.Sleep(10);
        }
        return null;
    }

    /// <summary>
    /// Loudness in steps of 50 ms for the failure message; the one second asked for above gives
    /// about 20 figures.
    /// </summary>
    private static string Profile(SinkRecorder recorder, double from, double to)
    {
        var text = new StringBuilder();
        for (var t = from; t < to; t += 0.05) text.Append(CultureInfo.InvariantCulture, $"{recorder.Loudness(t, t + 0.05):F0} ");
        return text.ToString();
    }

    private static string Dump(List<Line> lines)
    {
        lock (lines) return string.Join('\n', lines.Take(40).Select(l => $"{l.Seconds:F2} {l.Text}"));
    }

    [WindowFact]
    public void Without_any_sound_device_the_game_plays_silent_with_one_notice()
    {
        var nowhere = Directory.CreateTempSubdirectory("vantrel-nosound-").FullName;
        try
        {
            var emptyConfig = Path.Combine(nowhere, "alsa.conf");
            File.WriteAllText(emptyConfig, "");
            // The variables point PulseAudio at a socket in a new, empty directory and ALSA at an
            // empty configuration, so a machine that does have sound behaves like one without.
            var run = AppProcess.Run(["--frames", "30", "--size", "320x180", "--content", Path.Combine(AppProcess.RepoRoot, "content")],
                environment: new Dictionary<string, string>
                {
                    ["PULSE_SERVER"] = "unix:" + Path.Combine(nowhere, "no-server"),
                    ["XDG_RUNTIME_DIR"] = nowhere,
                    ["ALSA_CONFIG_PATH"] = emptyConfig,
                });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            // Both streams are searched, so complaints from the sound libraries that mention ALSA
            // or sound count as well.
            var notices = (run.Output + run.Error).Split('\n').Where(l => l.Contains("Sound", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
            // Comparing the whole list demands the notice exactly once and no other line about
            // sound.
            Assert.Equal(["Sound: no audio device available; the game runs silent."], notices);
        }
        finally
        {
            Directory.Delete(nowhere, recursive: true);
        }
    }
}
