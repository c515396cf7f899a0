using Vantrel.App;
using Xunit;

namespace Vantrel.Tests.App;

public class AppModeTests
{
    [Fact]
    public void Window_mode_without_a_display_says_how_to_run_headless_and_fails()
    {
        var run = AppProcess.Run(["--frames", "5"], withoutDisplay: true);
        Assert.Equal(AppRunner.NoWindowExitCode, run.ExitCode);
        var message = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Cannot open the game window", message);
        Assert.Contains("--headless", message);
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Theory]
    [InlineData("--headless --screenshot a.png", "cannot be used with '--headless'")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--simulate 0", "above 0")]
    [InlineData("--simulate 4 --frames 10", "'--frames'")]
    [InlineData("--simulate 4 --screenshot a.png", "headless")]
    [InlineData("--simulate 4 --format xml", "text, csv or markdown")]
    [InlineData("--threads 4", "'--threads' is for '--simulate N'")]
    [InlineData("--format csv", "'--format' is for '--simulate N'")]
    public void Options_that_cannot_work_are_refused(string args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Headless_runs_still_need_no_display()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--headless", "--frames", "30", "--content", Path.Combine(AppProcess.RepoRoot, "content")], output, error);
        Assert.True(code == 0, error.ToString());
    }
}
