/*
 * Plays an autoplay run of two levels and reads the banner's scene objects at chosen moments:
 * stars, countdown text and gold. Only the run's frames move time on, so each check depends on the
 * game seconds spent by the steps before it.
 */
using Vantrel.Engine;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.App;

public class LevelCompleteBannerTests
{
    [Fact]
    public void The_banner_shows_the_level_s_stars_one_by_one_counts_its_gold_up_and_the_seconds_down_to_the_next_level()
    {
        using var run = new AutoplayRun(levels: 2);
        Assert.True(run.PlayUntil(() => SoakTests.InspectionStarted(run), 60f));
        var banner = FindBanner(run.Host)!;
        // Read before the level completes, because the banner shows the gold earned in this level,
        // checked at the end as the difference between two totals.
        var goldAtStart = Gold(run);
        Assert.True(run.PlayUntil(() => banner.IsShown, 300f), run.OutputTail());

        var root = banner.Transform.Find("Banner")!;
        Text Part(string path) => root.FindPath(path)!.SceneObject.GetComponent<Text>()!;
        SceneObject Star(int i) => root.FindPath($"Star{i}/Filled")!.SceneObject;
        Assert.Equal("Next level in 4…", Part("Countdown").Value); // it comes 1.5 s after the completion
        Assert.False(Star(0).ActiveSelf);

        // The condition can't hold, so the call only spends half a second of game time and its
        // false result is ignored.
        run.PlayUntil(() => false, 0.5f);
        Assert.True(Star(0).ActiveSelf);
        Assert.False(Star(1).ActiveSelf); // one by one
        Assert.Equal("Next level in 3…", Part("Countdown").Value);

        run.PlayUntil(() => false, 1.6f);
        Assert.True(Star(2).ActiveSelf); // a perfect level earns all three
        Assert.Equal("Next level in 2…", Part("Countdown").Value);
        run.PlayUntil(() => false, 1.2f); // the last coins land
        run.Session.Frame(1f / 60f);
        Assert.Equal((Gold(run) - goldAtStart).ToString(System.Globalization.CultureInfo.InvariantCulture), Part("Gold").Value);
    }

    /// <summary>
    /// Searches the children of the roots in the loaded scenes and returns the first banner found,
    /// or null when there is none.
    /// </summary>
    internal static LevelCompleteBanner? FindBanner(EngineHost host)
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<LevelCompleteBanner>() is { } banner) return banner;
        return null;
    }

    private static int Gold(AutoplayRun run) => run.Host.Content!.LoadAsset<GameState>("GameState").Gold.CurrentValue;
}
