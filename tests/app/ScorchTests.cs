/*
 * Plays a two-level bot run frame by frame and compares the scorch's state after each frame with
 * the state before and with the inspection signals. FindLevel supplies each new level's signal
 * bus, whose handlers run during Frame and set flags or note faults; the loop then judges the
 * frame. Faults are collected with their game time and reported together at the end.
 */
using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The mark a wrongly approved bomb's blast leaves: from the blast to the end of its inspection, and only then.</summary>
public class ScorchTests
{
    [Fact]
    public void A_blast_burns_the_scorch_which_stays_until_its_inspection_ends_and_no_inspection_starts_burnt()
    {
        // Seed 5 at 0.1 accuracy lets bombs through on both levels.
        using var run = new AutoplayRun(0.1f, 5, levels: 2);
        var world = RenderWorld.For(run.Host);
        var faults = new List<string>();
        var burns = 0;
        var ended = false;
        var wasBurnt = false;
        Scene? level = null;
        while (!run.Session.Finished && run.Host.Time.Time < 600f)
        {
            run.Session.Frame(1f / 60f);
            if (FindLevel(run) is { } found && !ReferenceEquals(found.Scene, level))
            {
                level = found.Scene;
                // A mark that vanishes along with the old level is not a fault, so the comparison
                // starts afresh.
                wasBurnt = false;
                found.Bus.Subscribe<InspectionStartedSignal>(_ =>
                {
                    if (world.Scorch is { IsBurnt: true }) faults.Add($"[{run.Host.Time.Time:0.00}] an inspection starts burnt");
                });
                found.Bus.Subscribe<InspectionEndedSignal>(_ => ended = true);
            }
            var burnt = world.Scorch is { IsBurnt: true };
            if (burnt && !wasBurnt) burns++;
            if (!burnt && wasBurnt && !ended) faults.Add($"[{run.Host.Time.Time:0.00}] the scorch went before its inspection ended");
            if (burnt && ended) faults.Add($"[{run.Host.Time.Time:0.00}] the scorch outlived its inspection");
            // The flag lasts for one frame, so the scorch must be gone in the same frame in which
            // the inspection ends.
            ended = false;
            wasBurnt = burnt;
        }
        Assert.True(run.Session.Finished, run.OutputTail());
        // Without this minimum, a run with no blast would pass with an empty list of faults.
        Assert.True(burns >= 2, $"{burns} blasts burnt the scorch");
        Assert.Empty(faults);
    }

    private static (Scene Scene, SignalBus Bus)? FindLevel(AutoplayRun run)
    {
        // With CurrentLevel 0 this looks for build index 2. Until that scene is loaded and has a
        // context the result is null, and the caller tries again after the next frame.
        foreach (var scene in run.Host.Scenes.LoadedScenes)
            if (scene.BuildIndex == LevelManager.CurrentLevel + 2 && scene.Context is not null)
                return (scene, scene.Context.Container.Resolve<SignalBus>());
        return null;
    }
}
