using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class SoakTests
{
    /// <summary>
    /// Twenty level loads (VANTREL_SOAK_LOADS sets another number, for long runs by hand): at the same moment of every
    /// load of a level, the live objects, tick subscriptions, routines and tweens are back to what the second load of
    /// that level had (the first fills the template caches, whose dormant copies count as live), and nothing logs an error.
    /// </summary>
    [Fact]
    public void Twenty_level_loads_leave_nothing_behind()
    {
        var loads = int.TryParse(Environment.GetEnvironmentVariable("VANTREL_SOAK_LOADS"), out var n) && n > 0 ? n : 20;
        using var run = new AutoplayRun(levels: loads);
        var baselines = new Dictionary<int, (int, int, int, int)>();
        for (var load = 0; load < loads; load++)
        {
            var level = LevelManager.CurrentLevel;
            var completed = run.Session.Levels.CompletedLevels;
            Assert.True(run.PlayUntil(() => InspectionStarted(run), 120f), $"load {load} did not start:\n" + run.OutputTail());
            var counts = (run.Host.LiveObjectCount, run.Host.TickSubscriptionCount, run.Host.RunningRoutineCount, run.Host.Tweens.RunningCount);
            if (load >= 2 && !baselines.TryAdd(level, counts)) Assert.Equal(baselines[level], counts);
            Assert.True(run.PlayUntil(() => run.Session.Levels.CompletedLevels > completed, 600f), $"load {load} did not end:\n" + run.OutputTail());
            Assert.True(run.PlayUntil(() => LevelManager.CurrentLevel != level || run.Session.Finished, 10f));
        }
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A hundred reloads of the level, each after edits to every kind of cached content: at the same moment after each
    /// reload the live objects, tick subscriptions, routines, tweens and cached content are back to what the second
    /// reload left, and nothing logs an error.
    /// </summary>
    [Fact]
    public void A_hundred_reloads_leave_nothing_behind()
    {
        using var soak = new ReloadSoak();
        (int, int, int, int, int)? baseline = null;
        for (var round = 0; round < 100; round++)
        {
            Assert.True(PlayUntil(soak, () => LevelLoaded(soak.Host), 600), $"reload {round} did not load:\n{soak.Output}");
            PlayUntil(soak, () => false, ReloadSoak.SettleFrames);
            var counts = soak.Counts();
            if (round == 2) baseline = counts;
            else if (round > 2) Assert.Equal(baseline, counts);
            var reloads = soak.Session.Reloader!.Reloads;
            soak.EditAndReload(round);
            soak.Session.Frame(1f / 60f);
            Assert.Equal(reloads + 1, soak.Session.Reloader.Reloads);
        }
        soak.AssertNoErrors();
    }

    private static bool PlayUntil(ReloadSoak soak, Func<bool> condition, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            if (condition()) return true;
            soak.Session.Frame(1f / 60f);
        }
        return condition();
    }

    /// <summary>True when the current level's scene and the shared scene are loaded and no load is under way.</summary>
    internal static bool LevelLoaded(EngineHost host)
    {
        var scenes = host.Scenes;
        if (scenes.Count != 2) return false;
        foreach (var scene in scenes.LoadedScenes)
            if (scene.BuildIndex == LevelManager.CurrentLevel + 2)
                foreach (var root in scene.Roots)
                    if (root.GetComponentInChildren<SortItemsGameHandler>() is not null) return true;
        return false;
    }

    /// <summary>True once the current level's own scene runs its first inspection and the load is over.</summary>
    internal static bool InspectionStarted(AutoplayRun run)
    {
        var scenes = run.Host.Scenes;
        if (scenes.Count != 2) return false; // "Loader" or an old level is still there
        foreach (var scene in scenes.LoadedScenes)
        {
            if (scene.BuildIndex != LevelManager.CurrentLevel + 2) continue;
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<SortItemsGameHandler>() is { CurrentSuitcase: not null }) return true;
        }
        return false;
    }
}
