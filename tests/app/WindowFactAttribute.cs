using System.Runtime.CompilerServices;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// A test that opens the game window; skipped, with the reason, where there is no display (or no xdotool when it
/// needs one). A skipped test carries the reason in its display name too, because `dotnet test` prints only the
/// names of skipped tests at its default verbosity.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false, [CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (!DisplayCheck.IsDisplayAvailable())
            Skip = "No display (DISPLAY is not set): run the tests under a virtual display, e.g. `xvfb-run -a dotnet test`, to include the window test.";
        else if (needsXdotool && !XdoTool.IsInstalled)
            Skip = "xdotool is not installed (bash .ci/run installs it): this window test sends real X input with it.";
        if (Skip is not null) DisplayName = $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: {Skip})";
    }
}
