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

    [SoundFact]
    public void The_first_decision_is_heard_within_a_fifth_of_a_second_and_M_silences_the_game()
    {
        var clock = Stopwatch.StartNew();
        using var recorder = SinkRecorder.Start(clock);
        double decision = 0, muted = 0, silent = 0;
        var run = AppProcess.Run(["--autoplay", "--seed", "1", "--frames", AppProcess.FramesUntilClosed, "--size", "640x360",
            "--content", Path.Combine(AppProcess.RepoRoot, "content")], clock: clock, whileRunning: app =>
        {
            decision = app.Output.WaitForLine("Approved Right");
            using var window = GameWindow.Of(app);
            RecordUntil(recorder, decision + 1, "a second of sound after the first decision");
            window.Key("m");
            muted = clock.Elapsed.TotalSeconds; // the key has reached the window
            // The game takes the key in its next frame, however long that frame takes: the silence is waited for.
            double? found = null;
            Waits.Until(() => (found = FirstSilence(recorder, muted)) is not null, () => "the game to fall silent after M");
            silent = found!.Value;
            RecordUntil(recorder, silent + 1.5, "a second and a half of sound after the silence began");
            app.Close();
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        var profile = Profile(recorder, decision - 0.5, decision + 0.5);
        // The hall's ambient loop plays all along: the decision's own sound must stand out above it.
        var ambient = recorder.Loudness(decision - 0.5, decision - 0.05);
        var heard = recorder.Loudness(decision, decision + 0.2);
        Assert.True(ambient > Audible && heard > 1.5 * ambient,
            $"loudness {heard:F1} in the 0.2 s after the first decision, {ambient:F1} before it; per 50 ms around it: {profile}\n{Head(run.Output)}");
        var beforeMute = recorder.Loudness(muted - 0.8, muted);
        var afterMute = recorder.Loudness(silent, silent + 1.5);
        Assert.True(beforeMute > Audible, $"loudness {beforeMute:F1} before M");
        Assert.True(afterMute < Silent, $"loudness {afterMute:F1} in the 1.5 s after the game fell silent, {silent - muted:F2} s after M; {beforeMute:F1} before M");
    }

    /// <summary>Waits until the recording reaches a moment on its clock.</summary>
    private static void RecordUntil(SinkRecorder recorder, double seconds, string what) =>
        Waits.Until(() => recorder.EndSeconds >= seconds, () => what);

    /// <summary>The start of the first silent 0.1 s recorded from a moment on; null while there is none yet.</summary>
    private static double? FirstSilence(SinkRecorder recorder, double from)
    {
        for (var t = from; t + 0.1 <= recorder.EndSeconds; t += 0.01)
            if (recorder.Loudness(t, t + 0.1) < Silent) return t;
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

    private static string Head(string output) => string.Join('\n', output.Split('\n').Take(40));

    [WindowFact]
    public void Without_any_sound_device_the_game_plays_silent_with_one_notice()
    {
        var nowhere = Directory.CreateTempSubdirectory("vantrel-nosound-").FullName;
        try
        {
            var emptyConfig = Path.Combine(nowhere, "alsa.conf");
            File.WriteAllText(emptyConfig, "");
            var run = AppProcess.Run(["--frames", "30", "--size", "320x180", "--content", Path.Combine(AppProcess.RepoRoot, "content")],
                environment: new Dictionary<string, string>
                {
                    ["PULSE_SERVER"] = "unix:" + Path.Combine(nowhere, "no-server"),
                    ["XDG_RUNTIME_DIR"] = nowhere,
                    ["ALSA_CONFIG_PATH"] = emptyConfig,
                });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            // File loads name the sound icons' files; they are not notices.
            var notices = (run.Output + run.Error).Split('\n')
                .Where(l => !l.Contains("FILEIO:", StringComparison.Ordinal))
                .Where(l => l.Contains("Sound", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
            Assert.Equal(["Sound: no audio device available; the game runs silent."], notices);
        }
        finally
        {
            Directory.Delete(nowhere, recursive: true);
        }
    }
}
