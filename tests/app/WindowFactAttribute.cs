using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A test that opens the game window; skipped, with the reason, where there is no display (or no xdotool when it needs one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (!DisplayCheck.IsDisplayAvailable())
            Skip = "No display (DISPLAY is not set): run the tests under a virtual display, e.g. `xvfb-run -a dotnet test`, to include the window test.";
        else if (needsXdotool && !XdoTool.IsInstalled)
            Skip = "xdotool is not installed (bash .ci/run installs it): this window test sends real X input with it.";
    }
}
