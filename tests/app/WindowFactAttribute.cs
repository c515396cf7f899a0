using System.Runtime.CompilerServices;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// A test that opens the game window; skipped, with the reason, where there is no display (or no xdotool when it
/// needs one), except under CI, where it must run. A skipped test carries the reason in its display name too,
/// because `dotnet test` prints only the names of skipped tests at its default verbosity.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // One connection held for the whole test run: an X server resets when its last client leaves and refuses
    // connections meanwhile, which would make the checks of tests discovered in the same moment fail.
    private static readonly IDisposable DisplayHold = DisplayCheck.Hold(out DisplayProblem, out _);
    private static readonly string? DisplayProblem;

    /// <summary>True under CI (CI=true), where .ci/run provides the display, xdotool and the sound server.</summary>
    public static bool CiRuns => Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>The display name of a skipped test, with its reason: `dotnet test` prints only the names of skipped tests.</summary>
    public static string SkippedName(string file, string test, string reason) =>
        $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: {reason})";

    public WindowFactAttribute(bool needsXdotool = false, [CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        GC.KeepAlive(DisplayHold);
        if (CiRuns) return; // CI installs and starts everything: there a missing piece fails the test
        if (DisplayProblem is { } problem)
            Skip = $"No display ({problem}): run the tests under a virtual display, e.g. `xvfb-run -a dotnet test`, to include the window test.";
        else if (needsXdotool && !XdoTool.IsInstalled)
            Skip = "xdotool is not installed (bash .ci/run installs it): this window test sends real X input with it.";
        if (Skip is not null) DisplayName = SkippedName(file, test, Skip);
    }
}
