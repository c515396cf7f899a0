using Vantrel.App;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A level's sprites reach the graphics card with the level, not in the frame one is first shown.</summary>
[Collection(WindowCollection.Name)]
public class WindowSpritePreloadTests
{
    [WindowFact]
    public void No_texture_loads_in_play_not_even_for_the_first_star_and_the_accuracy_bar()
    {
        GameContentTypes.RegisterAll();
        using var session = GameSession.Start(AppOptions.Parse(["--autoplay", "--seed", "1"]), ContentStore.FindDefaultRoot(),
            TextWriter.Null, TextWriter.Null);
        var log = new MemoryLogSink();
        session.Host.Log.AddSink(log);
        var settings = new DesktopSettings { Scripted = true, Size = (320, 240), FramesPerSecond = 0 };
        using var window = DesktopWindow.Open(session.Host, settings, TextWriter.Null);
        var framesLoaded = 0;
        int? afterLoad = null;
        window.Run(dt =>
        {
            session.Frame(dt);
            if (!SoakTests.LevelLoaded(session.Host)) return;
            if (++framesLoaded == 3) afterLoad = window.TextureCount; // drawn twice since the level came
        }, () => framesLoaded >= 900); // 15 s of play: the first decisions, the first star, the bar's fill

        Assert.NotNull(afterLoad);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("Stars COunt 1", StringComparison.Ordinal));
        Assert.Equal(afterLoad, window.TextureCount);
    }
}
