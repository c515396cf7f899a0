using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class LevelTransitionFadeTests
{
    [Fact]
    public void The_screen_fades_in_as_a_level_arrives_and_out_before_the_next_loads_and_stays_dark_while_it_loads()
    {
        using var run = new AutoplayRun(levels: 2);
        var cover = run.Host.ScreenCover;
        Assert.True(run.PlayUntil(() => SoakTests.InspectionStarted(run), 60f));
        Assert.Equal(0f, cover.Alpha); // faded in long before the first suitcase opens

        var level = LevelManager.CurrentLevel;
        var completed = run.Session.Levels.CompletedLevels;
        Assert.True(run.PlayUntil(() => run.Session.Levels.CompletedLevels > completed, 300f), run.OutputTail());
        var seen = new List<(bool Loading, float Alpha)>();
        Assert.True(run.PlayUntil(() =>
        {
            seen.Add((LevelManager.IsLoading(run.Host.Scenes), cover.Alpha));
            return LevelManager.CurrentLevel != level && SoakTests.InspectionStarted(run);
        }, 20f));

        var beforeLoad = seen.TakeWhile(s => !s.Loading).Select(s => s.Alpha).ToList();
        Assert.Equal(0f, beforeLoad[0]);
        Assert.Equal(1f, beforeLoad[^1]); // dark when the load begins
        Assert.Contains(beforeLoad, a => a is > 0.2f and < 0.8f); // through shades, not in one step
        Assert.True(beforeLoad.Zip(beforeLoad.Skip(1)).All(p => p.Second >= p.First), "the fade-out went back");
        // Black while the old level goes; the new one's fade-in may begin before the load has quite finished.
        var afterLoad = seen.SkipWhile(s => !s.Loading).Select(s => s.Alpha).ToList();
        Assert.Equal(1f, afterLoad[0]);
        Assert.True(afterLoad.Zip(afterLoad.Skip(1)).All(p => p.Second <= p.First), "the fade-in went back");
        Assert.Contains(afterLoad, a => a is > 0.2f and < 0.8f);
        Assert.Equal(0f, afterLoad[^1]);
    }
}
