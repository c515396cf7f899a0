/*
 * Checks the command line at three depths: parsing alone, the runner or a session inside the test
 * process, and the game started separately where the display or the working directory matters.
 * Refusals are matched by a fragment of their message, so rewording a message in the app can break
 * a case here. Exit codes are part of what is checked.
 */
using System.Diagnostics;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class AppModeTests
{
    [Fact]
    public void Window_mode_without_a_display_says_how_to_run_headless_and_fails()
    {
        var run = AppProcess.Run(["--frames", "5"], withoutDisplay: true);
        Assert.Equal(ExitCodes.NoWindow, run.ExitCode);
        // Exactly one non-empty line may be written: the user gets a message, not a dump.
        var message = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Cannot open the game window", message);
        Assert.Contains("--headless", message);
        // This is how .NET indents the frames of a stack trace.
        Assert.DoesNotContain("   at ", run.Error);
    }

    /// <summary>
    /// Each case pairs a command line with a fragment of the expected message. The level counts 0
    /// and 100001 sit just outside the range, while 99999999999 does not fit an int and gets the
    /// whole-number message instead. The last cases show that a repeat is caught across spellings,
    /// such as --help with -h or --autoplay with --autoplay=0.5.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot a.png", "cannot be used with '--headless'")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--simulate 0", "above 0")]
    [InlineData("--simulate 4 --frames 10", "'--frames'")]
    [InlineData("--simulate 4 --screenshot a.png", "headless")]
    [InlineData("--simulate 4 --format xml", "text, csv, markdown or runs")]
    [InlineData("--simulate 4 --replay run.replay", "'--replay' or '--watch'")]
    [InlineData("--threads 4", "'--threads' is for '--simulate N'")]
    [InlineData("--format csv", "'--format' is for '--simulate N'")]
    [InlineData("--levels 0", "'--levels' needs a number from 1 to 100000, not '0'")]
    [InlineData("--levels 100001", "'--levels' needs a number from 1 to 100000, not '100001'")]
    [InlineData("--levels 99999999999", "'--levels' needs a whole number")]
    [InlineData("--seed 1 --seed 2", "'--seed' is given twice")]
    [InlineData("--headless --frames 5 --headless", "'--headless' is given twice")]
    [InlineData("--autoplay --autoplay=0.5", "'--autoplay' is given twice")]
    [InlineData("--help -h", "'--help' is given twice")]
    [InlineData("--content a --record r --content b", "'--content' is given twice")]
    public void Options_that_cannot_work_are_refused(string args, string message)
    {
        // Arguments are split at every space, so a case cannot hold a value that contains one.
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The separator may be a capital X, and 16x16 is accepted while the next test refuses 8x8.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("450X800", 450, 800)] // portrait
    [InlineData("16x16", 16, 16)]
    public void Size_takes_any_aspect(string value, int width, int height)
    {
        Assert.Equal((width, height), AppOptions.Parse(["--size", value]).Size);
    }

    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("-5x10")]
    [InlineData("8x8")]
    [InlineData("99999x720")]
    [InlineData("1280 x 720")]
    public void Sizes_that_cannot_be_a_window_are_refused(string value)
    {
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--size", value]));
        Assert.Contains($"'--size' needs a size WxH", error.Message);
    }

    [Fact]
    public void Headless_size_sets_the_screen_and_help_lists_keys_and_exit_codes()
    {
        GameContentTypes.RegisterAll();
        var output = new StringWriter();
        // The session is disposed as soon as the size is compared, before the help is printed.
        using (var session = GameSession.Start(AppOptions.Parse(["--headless", "--size", "400x900"]), Vantrel.Engine.ContentStore.FindDefaultRoot(), output, output))
            Assert.Equal((400, 900), (session!.Host.ScreenWidth, session.Host.ScreenHeight));
        var help = new StringWriter();
        Assert.Equal(0, AppRunner.Run(["--help"], help, help));
        // The space after P and M makes the search look for the letter on its own, not for a word
        // that begins with it.
        foreach (var text in new[] { "Escape", "P ", "M ", "F11", "F3", "Exit codes", "3  the window cannot open" })
            Assert.Contains(text, help.ToString());
    }

    [Fact]
    public void Headless_runs_still_need_no_display()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--headless", "--frames", "30", "--content", Path.Combine(AppProcess.RepoRoot, "content")], output, error);
        // The captured error text becomes the failure message, so a failed run explains itself.
        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public void Many_levels_give_a_frame_limit_that_does_not_overflow()
    {
        // 59653 is the first level count whose product passes the int limit: 59652 x 36000 =
        // 2,147,472,000 still fits in 2,147,483,647, but 59653 x 36000 = 2,147,508,000 does not.
        // The L suffix keeps the expected value in long arithmetic too.
        Assert.Equal(59653L * 36000, AppRunner.FrameLimit(AppOptions.Parse(["--levels", "59653"])));
        Assert.Equal(100_000L * 36000, AppRunner.FrameLimit(AppOptions.Parse(["--levels", "100000"])));
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_fails_before_the_game_starts()
    {
        // The call also creates the file, and the test depends on that: a path below an existing
        // file can never be written.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            var shot = Path.Combine(file, "shot.png"); // a folder that is a file
            // The output is discarded because only the exit code and the error text matter.
            Assert.Equal(2, AppRunner.Run(["--frames", "1", "--screenshot", shot], TextWriter.Null, error));
            Assert.StartsWith($"Cannot save the screenshot to '{shot}': ", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_deleted_working_directory_does_not_stop_the_game_from_finding_its_content()
    {
        // The test needs a POSIX shell and a system that lets a process remove the directory it is
        // running in.
        if (!OperatingSystem.IsLinux()) return;
        var gone = Path.Combine(Path.GetTempPath(), $"vantrel-gone-{Guid.NewGuid():N}");
        Directory.CreateDirectory(gone);
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = gone };
        // The shell deletes its own working directory, then exec replaces it with the game, which
        // inherits the missing directory and whose exit code the test receives. The argument after
        // the script becomes $0, here the path of the game's assembly. If rmdir fails, && keeps
        // the game from starting.
        foreach (var a in new[] { "-c", "rmdir \"$PWD\" && exec dotnet \"$0\" --validate", Path.Combine(AppContext.BaseDirectory, "Vantrel.dll") })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading of the output starts before the errors are awaited; otherwise a full output pipe
        // could block the game and the test would hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        // Proves that the directory really was gone, without which a passing run would show
        // nothing.
        Assert.False(Directory.Exists(gone));
        Assert.True(process.ExitCode == 0, error + await output);
        Assert.Contains("Content is valid.", await output);
    }
}
