using System.Runtime.CompilerServices;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A test that starts X servers of its own; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string Xvfb = "/usr/bin/Xvfb";

    public XvfbFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (File.Exists(Xvfb) || WindowFactAttribute.CiRuns) return;
        Skip = "Xvfb is not installed (bash .ci/run installs it): this test starts its own X servers.";
        DisplayName = WindowFactAttribute.SkippedName(file, test, Skip);
    }
}
