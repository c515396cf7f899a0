using Raylib_cs;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Real X input into the game's window (xdotool): a plain click, Escape as the back key, the pause menu's
/// buttons. The window is 1280 × 720, so canvas units are pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private static readonly string Content = Path.Combine(AppProcess.RepoRoot, "content");

    /// <summary>Mean green of the approve tray, which the popup's shade darkens.</summary>
    private static double TrayGreen(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            double sum = 0;
            var n = 0;
            for (var x = 120; x < 240; x += 4)
                for (var y = 330; y < 430; y += 4, n++)
                    sum += Raylib.GetImageColor(image, x, y).G;
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static double TrayGreenAfter(Action<string>? input)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-input-{Guid.NewGuid():N}.png");
        try
        {
            var run = AppProcess.Run(["--frames", "240", "--size", "1280x720", "--screenshot", shot, "--content", Content],
                whileRunning: input is null ? null : () => input(XdoTool.WaitForGameWindow()));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            return TrayGreen(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact(needsXdotool: true)]
    public void A_plain_click_on_GOT_IT_or_Escape_closes_the_popup()
    {
        var shaded = TrayGreenAfter(null);
        var clicked = TrayGreenAfter(w => XdoTool.Click(w, 640, 616));
        var escaped = TrayGreenAfter(w => XdoTool.Key(w, "Escape"));
        Assert.True(clicked > shaded * 1.5, $"tray green {clicked:F0} after the click, {shaded:F0} under the popup");
        Assert.True(escaped > shaded * 1.5, $"tray green {escaped:F0} after Escape, {shaded:F0} under the popup");
    }

    [WindowFact(needsXdotool: true)]
    public void Escape_opens_the_pause_menu_in_play_Restart_reloads_the_level_and_Quit_exits_0()
    {
        var live = new LiveOutput();
        var run = AppProcess.Run(["--frames", "3600", "--size", "1280x720", "--content", Content], live: live, whileRunning: () =>
        {
            var w = XdoTool.WaitForGameWindow();
            XdoTool.Key(w, "Escape"); // the popup's GOT IT
            Thread.Sleep(800);
            XdoTool.Key(w, "Escape"); // the help overlay's close button
            Thread.Sleep(800);
            XdoTool.Key(w, "Escape"); // nothing left to close: the pause menu
            live.WaitFor("Paused.");
            Thread.Sleep(200);
            XdoTool.Click(w, 640, 323); // Restart level
            live.WaitFor("Restarting level 0.");
            Thread.Sleep(1000);
            XdoTool.Key(w, "p");
            live.WaitFor("Paused.", count: 2);
            Thread.Sleep(200);
            XdoTool.Click(w, 640, 567); // Quit
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var log = run.Output;
        var paused = log.IndexOf("Paused.", StringComparison.Ordinal);
        var restart = log.IndexOf("Restarting level 0.", StringComparison.Ordinal);
        var quit = log.IndexOf("Quit.", StringComparison.Ordinal);
        Assert.True(paused >= 0 && restart > paused && quit > restart, log);
        Assert.Contains("Unloading", log[restart..]);
        Assert.True(log.IndexOf("Paused.", restart, StringComparison.Ordinal) is var again && again > restart && again < quit, log);
    }

    [WindowFact(needsXdotool: true)]
    public void The_first_window_is_16_by_9_inside_the_screen_and_centred()
    {
        string? geometry = null;
        var screen = XdoTool.Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var run = AppProcess.Run(["--frames", "120", "--content", Content],
            whileRunning: () => geometry = XdoTool.Run("getwindowgeometry", "--shell", XdoTool.WaitForGameWindow()));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var values = geometry!.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        var expected = Vantrel.Engine.Desktop.WindowPlacement.Fit(0, 0, int.Parse(screen[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(screen[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((expected.X, expected.Y, expected.Width, expected.Height), (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]));
    }

    [WindowFact(needsXdotool: true)]
    public void Mute_and_the_windows_place_are_remembered_for_the_next_run()
    {
        var config = Path.Combine(Path.GetTempPath(), $"vantrel-config-{Guid.NewGuid():N}");
        var file = Path.Combine(config, "vantrel", "settings.json");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config };
        try
        {
            var live = new LiveOutput();
            var first = AppProcess.Run(["--size", "1280x720", "--content", Content], environment: environment, live: live, whileRunning: () =>
            {
                var w = XdoTool.WaitForGameWindow();
                XdoTool.Key(w, "m");
                XdoTool.Run("windowmove", "--sync", w, "40", "30");
                WaitForFile(file, text => text.Contains("\"muted\": true") && text.Contains("\"x\": 40"));
                XdoTool.Key(w, "p");
                live.WaitFor("Paused.");
                XdoTool.Click(w, 640, 567); // Quit
            });
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");

            string? geometry = null;
            var again = new LiveOutput();
            var second = AppProcess.Run(["--content", Content], environment: environment, live: again, whileRunning: () =>
            {
                var w = XdoTool.WaitForGameWindow();
                geometry = XdoTool.Run("getwindowgeometry", "--shell", w);
                XdoTool.Key(w, "p");
                again.WaitFor("Paused.");
                XdoTool.Click(w, 640, 567); // Quit
            });
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
            Assert.Contains("X=40", geometry);
            Assert.Contains("WIDTH=1280", geometry);
            Assert.Contains("\"muted\": true", File.ReadAllText(file)); // started muted, so nothing changed it
        }
        finally
        {
            if (Directory.Exists(config)) Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>Waits (up to 20 s) until the file exists and its text passes the check.</summary>
    private static void WaitForFile(string path, Func<string, bool> check)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            try
            {
                if (File.Exists(path) && check(File.ReadAllText(path))) return;
            }
            catch (IOException)
            {
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"'{path}' did not get the expected settings within 20 s.");
    }

    [WindowFact(needsXdotool: true)]
    public void Losing_focus_opens_the_pause_menu_and_says_so()
    {
        var run = AppProcess.Run(["--size", "1280x720", "--content", Content], whileRunning: () =>
        {
            var w = XdoTool.WaitForGameWindow();
            XdoTool.Run("windowfocus", "--sync", w);
            Thread.Sleep(300);
            var root = XdoTool.Run("search", "--maxdepth", "0", "--name", "").Trim();
            XdoTool.Run("windowfocus", root.Length > 0 ? root.Split('\n')[0] : "0");
            Thread.Sleep(1000);
            XdoTool.Run("windowfocus", "--sync", w);
            XdoTool.Click(w, 640, 567); // Quit, on the menu the focus loss opened
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var paused = run.Output.IndexOf("Paused: the window lost focus.", StringComparison.Ordinal);
        Assert.True(paused >= 0 && run.Output.IndexOf("Quit.", paused, StringComparison.Ordinal) > paused, run.Output);
    }
}
