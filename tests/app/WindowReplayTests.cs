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
            var run = AppProcess.Run(["--record", path, "--size", "1280x720", "--content", Content], whileRunning: () =>
            {
                var w = XdoTool.WaitForGameWindow();
                XdoTool.Key(w, "Escape"); // the popup's GOT IT
                Thread.Sleep(800);
                XdoTool.Key(w, "Escape"); // the help overlay's close button
                Thread.Sleep(2500);
                Drag(w, (640, 430), (330, 470));
                Drag(w, (600, 400), (950, 470));
                XdoTool.Key(w, "p");
                Thread.Sleep(500);
                XdoTool.Key(w, "p");
                Thread.Sleep(500);
                XdoTool.Key(w, "p");
                Thread.Sleep(500);
                XdoTool.Click(w, 640, 567); // Quit
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            var windowLog = ReplayTests.LogLines(run.Output);
            Assert.Contains("Quit.", windowLog);
            Assert.Contains("SelectScreenPosition", windowLog); // a drag went down on the table

            var deltas = new HashSet<float>();
            var moves = 0;
            var pauses = 0;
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
            Assert.Equal(3, pauses);

            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, AppRunner.Run(["--headless", "--replay", path, "--content", Content], output, error));
            Assert.Equal(windowLog, ReplayTests.LogLines(output.ToString()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Presses at one point, moves there in steps over half a second and lifts.</summary>
    private static void Drag(string window, (int X, int Y) from, (int X, int Y) to)
    {
        XdoTool.Run("mousemove", "--window", window, Text(from.X), Text(from.Y), "mousedown", "1");
        for (var step = 1; step <= 10; step++)
        {
            Thread.Sleep(50);
            XdoTool.Run("mousemove", "--window", window, Text(from.X + (to.X - from.X) * step / 10), Text(from.Y + (to.Y - from.Y) * step / 10));
        }
        XdoTool.Run("mouseup", "1");
        Thread.Sleep(1200);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
