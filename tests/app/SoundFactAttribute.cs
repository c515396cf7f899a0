using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A window test that listens to a sound server; skipped, with the reason, where there is none (bash .ci/run starts one).</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string file = "",
        [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        var window = new WindowFactAttribute(needsXdotool: true);
        if (WindowFactAttribute.CiRuns) return;
        if (window.Skip is not null) Skip = window.Skip;
        else if (!SinkRecorder.ServerAvailable(out var reason))
            Skip = $"No sound server ({reason}): bash .ci/run starts a PulseAudio server with a null sink for this test.";
        if (Skip is not null) DisplayName = WindowFactAttribute.SkippedName(file, test, Skip);
    }
}
