using Vantrel.App;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A level's sprites and font atlases reach the graphics card with the level, not in a frame of play.</summary>
[Collection(WindowCollection.Name)]
public class WindowPlayLoadTests
{
    [WindowFact]
    public void No_texture_loads_in_play_not_even_for_the_first_star_and_the_accuracy_bar()
    {
        int? afterLoad = null;
        var latest = 0;
        var framesLoaded = 0;
        var log = PlayInWindow((320, 240), (_, window, _) =>
        {
            latest = window.TextureCount;
            if (++framesLoaded == 3) afterLoad = latest; // drawn twice since the level came
            return framesLoaded >= 900; // 15 s of play: the first decisions, the first star, the bar's fill
        });

        Assert.NotNull(afterLoad);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("Stars COunt 1", StringComparison.Ordinal));
        Assert.Equal(afterLoad, latest);
    }

    [WindowFact]
    public void No_font_atlas_loads_in_play_not_even_while_the_level_complete_banner_pops_in()
    {
        int? beforePlay = null;
        var framesLoaded = 0;
        var framesShown = 0;
        var log = PlayInWindow((640, 360), (host, _, log) =>
        {
            if (++framesLoaded == 3) beforePlay = FontLoads(log);
            if (LevelCompleteBannerTests.FindBanner(host) is { IsShown: true }) framesShown++;
            // Until the pop-in is over and the banner has stood at rest long enough for a late atlas to be made.
            return framesShown > 2 * FontLibrary.SettleFrames || framesLoaded > 4000;
        });

        Assert.NotNull(beforePlay);
        Assert.True(framesShown > 0, "the level did not end within 4,000 frames");
        Assert.Equal(beforePlay, FontLoads(log));
    }

    /// <summary>
    /// Plays seed 1 with the bot in a scripted window; <paramref name="afterLoadedFrame"/> runs after each frame once
    /// the level has loaded and says when to stop. The log sink is attached before the window opens.
    /// </summary>
    private static MemoryLogSink PlayInWindow((int, int) size, Func<EngineHost, DesktopWindow, MemoryLogSink, bool> afterLoadedFrame)
    {
        GameContentTypes.RegisterAll();
        using var session = GameSession.Start(AppOptions.Parse(["--autoplay", "--seed", "1"]), ContentStore.FindDefaultRoot(),
            TextWriter.Null, TextWriter.Null);
        var log = new MemoryLogSink();
        session.Host.Log.AddSink(log);
        var settings = new DesktopSettings { Scripted = true, Size = size, FramesPerSecond = 0 };
        using var window = DesktopWindow.Open(session.Host, settings, TextWriter.Null);
        var stop = false;
        window.Run(dt =>
        {
            session.Frame(dt);
            if (SoakTests.LevelLoaded(session.Host)) stop = afterLoadedFrame(session.Host, window, log);
        }, () => stop);
        return log;
    }

    private static int FontLoads(MemoryLogSink log) =>
        log.Messages().Count(m => m.Contains("FONT: Data loaded", StringComparison.Ordinal));
}
