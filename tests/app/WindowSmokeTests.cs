/*
 * Starts the game as its own process and checks what a user would meet: the log file and terminal
 * lines, the window title, the drawn picture and a clean end. Each test runs the game to its end
 * through AppProcess.Run and asserts exit code 0 first, so a crash shows the game's output before
 * any later check can fail. Picture tests save a screenshot to a unique temporary path, load it
 * with raylib, probe pixels and delete it. AssertRealPicture and DistinctColours tell a drawn
 * level from a blank window, while the demo test probes fixed points of a fixture scene.
 */
using Raylib_cs;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Runs the game's executable in its window and checks the window's title and the screenshot it saves.</summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    /// <summary>Distinct colours on a 32 × 18 grid of the picture.</summary>
    private static int DistinctColours(Image image)
    {
        var colours = new HashSet<int>();
        for (var gy = 0; gy < 18; gy++)
            for (var gx = 0; gx < 32; gx++)
            {
                // Spreads the samples over the whole picture, 3 pixels in from each cell's corner.
                // At 1280 by 720 the cells are 40 pixels wide and high, so x runs 3, 43, up to
                // 1243 and y runs 3, 43, up to 683.
                var c = Raylib.GetImageColor(image, gx * image.Width / 32 + 3, gy * image.Height / 18 + 3);
                // Packs the three channels into one number, so equal colours collapse in the set;
                // alpha is left out. Red 1, green 2, blue 3 becomes 65536 + 512 + 3 = 66051.
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return colours.Count;
    }

    [WindowFact]
    public void The_windows_log_goes_to_a_file_and_the_terminal_shows_where_it_is_and_only_warnings_and_errors()
    {
        // With logToOutput off, the game's log is expected in its own file, and the run's output
        // holds what a terminal would show.
        var run = AppProcess.Run(["--frames", "900", "--fps", "0", "--autoplay", "--seed", "1", "--size", "640x360",
            "--content", Path.Combine(AppProcess.RepoRoot, "content")], logToOutput: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly one line may announce the log; cutting its first 5 characters, "Log: ", leaves
        // the path.
        var path = Assert.Single(lines, l => l.StartsWith("Log: ", StringComparison.Ordinal))[5..];
        // Lines opening with a bracket are log entries, such as "[1.25] Warning: ...". Any other
        // level here fails, while no entries at all is fine.
        Assert.All(lines.Where(l => l.StartsWith('[')), l => Assert.Matches(@"^\[[0-9.]+\] (Warning|Error): ", l));
        Assert.DoesNotContain("Approved Right", run.Output);
        var log = File.ReadAllText(path);
        Assert.Contains("raylib: Initializing raylib", log); // raylib's own messages, through the game's log
        Assert.Contains("Frames: unpaced (--fps 0).", log);
        // Pairs with the check on the terminal output above: the decision did happen, so its
        // absence there means it was held back.
        Assert.Contains("Approved Right", log);
        Assert.DoesNotContain("<color=", log); // a plain-text file
    }

    [WindowFact]
    public void The_game_opens_its_window_and_saves_a_real_picture_of_the_level()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var run = AppProcess.Run(["--frames", "90", "--size", "1280x720", "--screenshot", shot, "--content", Path.Combine(AppProcess.RepoRoot, "content")]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            Assert.Contains("Vantrel", run.Titles);
            // A virtual display has no direct rendering: the window opens once, without multisampling, and says so.
            Assert.Contains("anti-aliasing is off to keep the frame rate", run.Output);
            // The platform path and the mouse as events (a press and a release within one frame both kept), said once.
            var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
            // Comparing with a one-element list fails on a missing line, a different value and a
            // repeated line alike.
            Assert.Equal(["Platform: Linux (X11)"], lines.Where(l => l.StartsWith("Platform:", StringComparison.Ordinal)));
            Assert.Equal(["Input: events"], lines.Where(l => l.StartsWith("Input:", StringComparison.Ordinal)));
            AssertRealPicture(shot, 1280, 720);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void The_window_draws_sprites_text_faded_groups_and_trails()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-demo-{Guid.NewGuid():N}.png");
        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "app", "Fixtures", "WindowDemo");
            var run = AppProcess.Run(["--frames", "30", "--size", "1280x720", "--screenshot", shot, "--content", content]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            // A sprite or font that failed to load is reported here by name of the problem, before
            // the pixel checks fail less clearly.
            Assert.DoesNotContain("cannot load", run.Output);
            var image = Raylib.LoadImage(shot);
            try
            {
                // The badge sprite's check mark is white on green, inside the dark panel at the bottom left.
                var check = Raylib.GetImageColor(image, 88, 625);
                // The pixel positions in this test belong to the fixture's layout at 1280 by 720;
                // a changed size or layout needs new ones.
                var green = Raylib.GetImageColor(image, 65, 600);
                Assert.True(check is { R: > 200, G: > 200, B: > 200 }, $"check mark pixel {check}");
                // Compares channels with each other instead of with one exact colour, so small
                // shading differences pass: 40, 150, 90 is green enough, while a grey is not.
                Assert.True(green.G > green.R + 60 && green.G > green.B + 40, $"badge pixel {green}");
                // The faded red panel blends with the floor behind it.
                var faded = Raylib.GetImageColor(image, 990, 690);
                // Red must lead green by more than 15 yet stay below 235, so a plain grey floor
                // and a full-strength red both fail.
                Assert.True(faded.R > faded.G + 15 && faded.R < 235, $"faded panel pixel {faded}");
                // The 48 px title has white glyph pixels inside its line.
                var white = 0;
                for (var x = 430; x < 850; x++)
                    for (var y = 35; y < 75; y++)
                        if (Raylib.GetImageColor(image, x, y) is { R: > 230, G: > 230, B: > 230 }) white++;
                // The searched box is 420 by 40, or 16,800 pixels; more than 800 is about one in
                // twenty, which stray bright pixels would hardly reach.
                Assert.True(white > 800, $"only {white} white title pixels");
                // The falling ball leaves a teal ribbon above it.
                var teal = 0;
                // Every second pixel both ways gives 40 by 80, or 3,200 samples, of which at least
                // 41 must be teal: green and blue both well above red.
                for (var x = 320; x < 400; x += 2)
                    for (var y = 110; y < 270; y += 2)
                        if (Raylib.GetImageColor(image, x, y) is var c && c.G > c.R + 60 && c.B > c.R + 50) teal++;
                Assert.True(teal > 40, $"only {teal} trail pixels");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact(needsXdotool: true)]
    public void A_terminate_signal_as_soon_as_the_window_shows_closes_it_as_its_close_button_does()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-terminated-{Guid.NewGuid():N}.replay");
        try
        {
            // No frame limit is passed, so the Close in the script is what ends this run.
            var run = AppProcess.Run(["--record", path, "--size", "320x180", "--content", Path.Combine(AppProcess.RepoRoot, "content")],
                whileRunning: app =>
                {
                    // Of returns once the window is found, and Close follows with no wait for a
                    // drawn frame, so the request comes as early as the test can send it.
                    using var window = GameWindow.Of(app);
                    app.Close();
                });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            // The exit code alone would not show that the recording was finished, so the message
            // naming its path is required too.
            Assert.Contains($"to '{path}'.", run.Output); // the recording was completed
            Assert.True(File.Exists(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void AssertRealPicture(string path, int width, int height)
    {
        // Checked first, so a missing screenshot is reported with its path and not as a wrong
        // width.
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(width, image.Width);
            Assert.Equal(height, image.Height);
            var colours = DistinctColours(image);
            // The grid has 32 * 18 = 576 samples. A window cleared to one colour gives 1, so 12
            // asks for a picture with real content without fixing what it shows.
            Assert.True(colours >= 12, $"the picture has only {colours} distinct colours on the sample grid");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
