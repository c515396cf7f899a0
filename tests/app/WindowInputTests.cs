/*
 * Drives the running game with real pointer, key and window commands and judges it by its exit
 * code, printed output, screenshot, settings file and window geometry. The tests hand
 * AppProcess.Run a script that works on the live window; once the game has ended, the assertions
 * read what it left behind. The popup test goes through TrayGreenAfter and TrayGreen, which reduce
 * a screenshot to one brightness number. Scripts wait for printed text or drawn pixels between
 * steps, because input sent too early would meet a screen that is not there yet. The shared xUnit
 * collection keeps these tests from running side by side on one display.
 */
using System.Globalization;
using Raylib_cs;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Real X input into the game's window (xdotool): a plain click, Escape as the back key, the pause menu's
/// buttons. Each script waits for what the game prints or draws before its next step, and the window stays open
/// until the script has asked what it needs.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private static readonly string Content = Path.Combine(AppProcess.RepoRoot, "content");

    /// <summary>Mean green of the approve tray in a saved screenshot.</summary>
    private static double TrayGreen(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var (left, top, width, height) = FirstScreen.Tray;
            // Samples every fourth pixel both ways and counts the samples in n, so the mean also
            // holds for a size that is not a multiple of 4. A tray of 40 by 22 gives 10 columns of
            // 6 rows, and the sum is divided by 60.
            double sum = 0;
            var n = 0;
            for (var x = left; x < left + width; x += 4)
                for (var y = top; y < top + height; y += 4, n++)
                    sum += Raylib.GetImageColor(image, x, y).G;
            return sum / n;
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, so they
            // are released even when sampling throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The tray's green in the screenshot of a run: without input, after 240 frames under the popup; with input,
    /// sent once the popup is shown, taken when the window closes after the popup has faded out.
    /// </summary>
    private static double TrayGreenAfter(Action<GameWindow>? input)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-input-{Guid.NewGuid():N}.png");
        try
        {
            string[] common = ["--size", FirstScreen.Size, "--screenshot", shot, "--content", Content];
            // The run without input ends by itself at frame 240; the run with input gets a limit
            // meant to outlast the script, which ends it with Close.
            var run = input is null
                ? AppProcess.Run(["--frames", "240", .. common])
                : AppProcess.Run(["--frames", AppProcess.FramesUntilClosed, .. common], whileRunning: app =>
                {
                    using var window = GameWindow.Of(app);
                    FirstScreen.WaitForPopup(window);
                    input(window);
                    // Closing during the fade would save a half-shaded tray and blur the
                    // difference the caller measures.
                    window.WaitUntil(FirstScreen.PopupGone, "the popup faded out");
                    app.Close();
                });
            // Checked before the picture is read, so a failed run reports its own output and not a
            // missing screenshot.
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
        var clicked = TrayGreenAfter(w => w.Click(FirstScreen.GotIt.X, FirstScreen.GotIt.Y));
        var escaped = TrayGreenAfter(w => w.Key("Escape"));
        // The popup darkens the tray, so closing it must raise the green by more than half: with
        // 60 under the popup, 90 still fails and 91 passes.
        Assert.True(clicked > shaded * 1.5, $"tray green {clicked:F0} after the click, {shaded:F0} under the popup");
        Assert.True(escaped > shaded * 1.5, $"tray green {escaped:F0} after Escape, {shaded:F0} under the popup");
    }

    [WindowFact(needsXdotool: true)]
    public void Escape_opens_the_pause_menu_in_play_Restart_reloads_the_level_and_Quit_exits_0()
    {
        var run = AppProcess.Run(["--frames", AppProcess.FramesUntilClosed, "--size", FirstScreen.Size, "--content", Content], whileRunning: app =>
        {
            using var w = GameWindow.Of(app);
            FirstScreen.EscapePopupAndHelp(w);
            w.Key("Escape"); // nothing left to close: the pause menu
            app.Output.WaitFor("Paused.");
            FirstScreen.WaitForMenu(w); // drawn, so laid out where the clicks go
            // Counted before the click, so that the wait below needs one more unload than there
            // was and cannot be met by an earlier one.
            var unloads = app.Output.Count("Unloading");
            w.Click(FirstScreen.Restart.X, FirstScreen.Restart.Y);
            app.Output.WaitFor("Restarting level 0.");
            app.Output.WaitFor("Unloading", unloads + 1);
            w.Key("p");
            // The first "Paused." is still in the output and would satisfy a plain wait at once;
            // the second one proves that p paused the restarted level.
            app.Output.WaitFor("Paused.", count: 2);
            FirstScreen.WaitForMenu(w);
            w.Click(FirstScreen.Quit.X, FirstScreen.Quit.Y);
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var log = run.Output;
        var paused = log.IndexOf("Paused.", StringComparison.Ordinal);
        var restart = log.IndexOf("Restarting level 0.", StringComparison.Ordinal);
        var quit = log.IndexOf("Quit.", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so this chain proves both presence and order:
        // paused at 0 or later, restart after it, quit after that. The slice from restart below
        // relies on it.
        Assert.True(paused >= 0 && restart > paused && quit > restart, log);
        Assert.Contains("Unloading", log[restart..]);
        // Searches from the restart on, so the first pause is not found again; a missing second
        // pause gives -1 and fails the comparison with restart.
        Assert.True(log.IndexOf("Paused.", restart, StringComparison.Ordinal) is var again && again > restart && again < quit, log);
    }

    [WindowFact(needsXdotool: true)]
    public void The_first_window_is_16_by_9_inside_the_screen_and_centred()
    {
        // Filled by the script while the window exists, since a closed window has no geometry left
        // to ask for.
        string? geometry = null;
        var screen = XdoTool.Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // No frame limit: the window stays open until its geometry has been read.
        var run = AppProcess.Run(["--content", Content], whileRunning: app =>
        {
            using var w = GameWindow.Of(app);
            geometry = XdoTool.Run("getwindowgeometry", "--shell", w.Id);
            app.Close();
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The --shell form prints one NAME=value per line, such as X=320. Lines that do not split
        // into exactly two parts are dropped, and the remaining values must all be whole numbers
        // or the parse throws.
        var values = geometry!.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        // The expected rectangle is computed by Fit from the screen's size at origin 0, 0, so the
        // test holds on a display of another size.
        var expected = Vantrel.Engine.Desktop.WindowPlacement.Fit(0, 0, int.Parse(screen[0], CultureInfo.InvariantCulture),
            int.Parse(screen[1], CultureInfo.InvariantCulture));
        Assert.Equal((expected.X, expected.Y, expected.Width, expected.Height), (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]));
    }

    [WindowFact(needsXdotool: true)]
    public void Mute_and_the_windows_place_are_remembered_for_the_next_run()
    {
        // A private settings folder keeps the test away from the user's own settings. Both runs
        // get it through the same environment, which is how the second finds what the first saved.
        var config = Path.Combine(Path.GetTempPath(), $"vantrel-config-{Guid.NewGuid():N}");
        var file = Path.Combine(config, "vantrel", "settings.json");
        var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config };
        try
        {
            var first = AppProcess.Run(["--size", "1280x720", "--content", Content], environment: environment, whileRunning: app =>
            {
                var live = app.Output;
                using var window = GameWindow.Of(app);
                var w = window.Id;
                XdoTool.Key(w, "m");
                XdoTool.Run("windowmove", "--sync", w, "40", "30");
                // Waits for both changes to be on disk while the game still runs, so the file is
                // known to hold them before Quit. The check matches the exact JSON spacing, one
                // space after each colon.
                WaitForFile(file, text => text.Contains("\"muted\": true") && text.Contains("\"x\": 40"));
                XdoTool.Key(w, "p");
                live.WaitFor("Paused.");
                // Window coordinates for a 1280 by 720 window, with 640 the middle of its width;
                // another window size or menu layout needs other numbers.
                XdoTool.Click(w, 640, 567); // Quit
            });
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");

            string? geometry = null;
            // No --size here, unlike the first run, so the command line does not supply the width
            // asserted below.
            var second = AppProcess.Run(["--content", Content], environment: environment, whileRunning: app =>
            {
                var again = app.Output;
                using var window = GameWindow.Of(app);
                var w = window.Id;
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
            // Directory.Delete throws when the folder is missing, which would hide the real
            // failure of a run that never wrote its settings.
            if (Directory.Exists(config)) Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>Waits until the file exists and its text passes the check (the game writes it when the settings change).</summary>
    private static void WaitForFile(string path, Func<string, bool> check) =>
        Waits.Until(() =>
        {
            try
            {
                return File.Exists(path) && check(File.ReadAllText(path));
            }
            catch (IOException)
            {
                return false; // being replaced at this moment
            }
        }, () => $"'{path}' to hold the expected settings");

    [WindowFact(needsXdotool: true)]
    public void Losing_focus_opens_the_pause_menu_and_says_so()
    {
        var run = AppProcess.Run(["--size", FirstScreen.Size, "--content", Content], whileRunning: app =>
        {
            using var w = GameWindow.Of(app);
            // The window must hold the focus before it can lose it; --sync waits until it does.
            XdoTool.Run("windowfocus", "--sync", w.Id);
            var root = XdoTool.Run("search", "--maxdepth", "0", "--name", "").Trim();
            // Moves the focus to the first window the search printed, or to window 0 when it
            // printed none.
            XdoTool.Run("windowfocus", root.Length > 0 ? root.Split('\n')[0] : "0");
            app.Output.WaitFor("Paused: the window lost focus.");
            // Gives the focus back before the click, so the menu is used as a returning player
            // would use it.
            XdoTool.Run("windowfocus", "--sync", w.Id);
            FirstScreen.WaitForMenu(w);
            w.Click(FirstScreen.Quit.X, FirstScreen.Quit.Y); // Quit, on the menu the focus loss opened
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var paused = run.Output.IndexOf("Paused: the window lost focus.", StringComparison.Ordinal);
        // The search for "Quit." starts at the pause message, so an earlier one does not count.
        // The first condition also guards the second, as a start index of -1 would throw.
        Assert.True(paused >= 0 && run.Output.IndexOf("Quit.", paused, StringComparison.Ordinal) > paused, run.Output);
    }
}
