/*
 * Checks that a recording made under real, uneven frame times reproduces the same log without a
 * window. The test plays a short scripted session with --record, inspects the recorded frames to
 * be sure they hold varied times, finger moves and pauses, then replays the file in this process
 * and compares the two logs. Drag supplies the finger input and waits for the game to take each
 * press before moving on.
 */
using System.Globalization;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A run played in the real window with real X input, recorded, then replayed headless.</summary>
[Collection(WindowCollection.Name)]
public class WindowReplayTests
{
    private static string Content => Path.Combine(AppProcess.RepoRoot, "content");

    [WindowFact(needsXdotool: true)]
    public void A_window_run_recorded_with_real_input_replays_headless_to_the_same_log()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-window-{Guid.NewGuid():N}.replay");
        try
        {
            var run = AppProcess.Run(["--record", path, "--size", FirstScreen.Size, "--content", Content], whileRunning: app =>
            {
                using var w = GameWindow.Of(app);
                FirstScreen.EscapePopupAndHelp(w);
                Drag(app, w, (640, 430), (330, 470));
                Drag(app, w, (600, 400), (950, 470));
                w.Key("p");
                app.Output.WaitFor("Paused.");
                w.Key("p");
                app.Output.WaitFor("Resumed.");
                w.Key("p");
                app.Output.WaitFor("Paused.", count: 2);
                FirstScreen.WaitForMenu(w);
                w.Click(FirstScreen.Quit.X, FirstScreen.Quit.Y);
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            // Both logs go through the same LogLines filter before they are compared.
            var windowLog = ReplayTests.LogLines(run.Output);
            Assert.Contains("Quit.", windowLog);
            Assert.Contains("SelectScreenPosition", windowLog); // a drag went down on the table

            // Collects distinct frame times. A single value would mean the recording never tested
            // uneven frames, and the replay would prove less.
            var deltas = new HashSet<float>();
            var moves = 0;
            var pauses = 0;
            // The block disposes the frame reader before the replay opens the same path and before
            // the file is deleted.
            using (var frames = ReplayReader.Read(path).OpenFrames())
            {
                while (frames.Next())
                {
                    deltas.Add(frames.Current.DeltaTime);
                    moves += frames.Inputs.Count(i => i.Kind == FingerInputKind.Move);
                    pauses += frames.Keys.Count(k => k == GameKey.Pause);
                }
            }
            Assert.True(deltas.Count > 1, "the window's frames all took the same time");
            Assert.True(moves > 0, "no finger moved");
            // One for each p in the script: pause, resume, and the pause that brings up the menu
            // for Quit.
            Assert.Equal(3, pauses);

            var output = new StringWriter();
            var error = new StringWriter();
            // Runs inside the test process, so its output is caught in a StringWriter instead of
            // being read from a child process.
            Assert.Equal(0, AppRunner.Run(["--headless", "--replay", path, "--content", Content], output, error));
            Assert.Equal(windowLog, ReplayTests.LogLines(output.ToString()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Presses at one point, waits until the game has taken the press on the table, moves there in ten steps and
    /// lifts. The moves and the lift are queued in order, whichever frames they fall in.
    /// </summary>
    private static void Drag(AppProcess.Running app, GameWindow window, (int X, int Y) from, (int X, int Y) to)
    {
        // Counted before the press, so a second drag waits for its own press and not for the one
        // the first drag logged.
        var presses = app.Output.Count("SelectScreenPosition");
        XdoTool.Run("mousemove", "--window", window.Id, Text(from.X), Text(from.Y), "mousedown", "1");
        app.Output.WaitFor("SelectScreenPosition", presses + 1);
        // Multiplies before dividing, so rounding does not add up and step 10 lands exactly on the
        // target. From 640 to 330, step 1 gives 640 - 310 / 10 = 609 and step 10 gives 330.
        for (var step = 1; step <= 10; step++)
            XdoTool.Run("mousemove", "--window", window.Id, Text(from.X + (to.X - from.X) * step / 10), Text(from.Y + (to.Y - from.Y) * step / 10));
        XdoTool.Run("mouseup", "1");
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
