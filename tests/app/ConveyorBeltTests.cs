using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The conveyor's belt over the bot's seeded run of both levels.</summary>
public class ConveyorBeltTests
{
    /// <summary>
    /// Frame by frame, the belt's pattern moves by what a suitcase riding the conveyor moved (the same way, as far),
    /// and stands while none rides: suitcases sliding up to its start and waiting there, jumping off its end or gone.
    /// </summary>
    [Fact]
    public void The_belt_s_pattern_moves_with_the_suitcase_riding_it_and_stands_while_none_does()
    {
        using var run = new AutoplayRun(1f, 1, levels: 2);
        Scene? scene = null;
        SuitcasePathPoints points = null!;
        SurfaceScroll belt = null!;
        var suitcases = new List<Suitcase>();
        var before = new Dictionary<Suitcase, Vector3>();
        var shift = Vector3.Zero;
        var faults = new List<string>();
        var ridden = 0;
        while (!run.Session.Finished && run.Host.Time.Time < 600f)
        {
            run.Session.Frame(1f / 60f);
            var level = run.Host.Scenes.LoadedScenes.FirstOrDefault(s => s.BuildIndex == LevelManager.CurrentLevel + 2 && s.Context is not null);
            if (level is null) continue;
            if (!ReferenceEquals(level, scene))
            {
                scene = level;
                points = level.Context!.Container.Resolve<SuitcasePathPoints>();
                belt = points.TransporterBelt ?? throw new InvalidOperationException($"{level.Name} has no conveyor belt");
                suitcases.Clear();
                var found = new List<Suitcase>();
                foreach (var root in level.Roots)
                {
                    root.GetComponentsInChildren(found);
                    suitcases.AddRange(found);
                }
                before.Clear();
                foreach (var suitcase in suitcases) before[suitcase] = suitcase.Transform.Position;
                shift = belt.Shift;
                continue;
            }

            var expected = Vector3.Zero;
            foreach (var suitcase in suitcases)
            {
                var now = suitcase.Transform.Position;
                var was = before[suitcase];
                before[suitcase] = now;
                // A ride starts from the begin point, where the suitcase is put as its ride's first step moves it.
                if (OnTheRide(now, points)) expected += now - (OnTheRide(was, points) ? was : points.TransporterBeginPoint.Position);
            }
            if (expected != Vector3.Zero) ridden++;
            // What the ride gives along the belt's own axes, as its pattern is laid.
            expected = Wrapped(SurfaceScroll.Advance(Vector3.Zero, expected, 1f, belt.Renderer.WorldMatrix, belt.Renderer.Surface));
            var moved = Wrapped(belt.Shift - shift);
            shift = belt.Shift;
            if (Vector3.Distance(moved, expected) > 1e-4f)
                faults.Add($"[{run.Host.Time.Time:0.000}] level {LevelManager.CurrentLevel}: the belt moved {moved}, the riding suitcase {expected}");
        }
        Assert.True(run.Session.Finished, run.OutputTail());
        Assert.True(ridden > 8 * 150, $"suitcases rode the belt in only {ridden} frames");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>On the line from the conveyor's begin point to its end point.</summary>
    private static bool OnTheRide(Vector3 at, SuitcasePathPoints points)
    {
        var begin = points.TransporterBeginPoint.Position;
        var end = points.TransporterEndPoint.Position;
        var along = Vector3.Dot(at - begin, Vector3.Normalize(end - begin));
        var across = Vector3.Distance(begin + Vector3.Normalize(end - begin) * along, at);
        return across < 1e-4f && along >= -1e-4f && along <= Vector3.Distance(begin, end) + 1e-4f;
    }

    /// <summary>A change of the belt's shift as the nearest move, a whole repeat of its pattern on looking the same.</summary>
    private static Vector3 Wrapped(Vector3 d)
    {
        var repeat = 1f / SurfaceLooks.Repeats(SurfaceKind.Belt);
        return new Vector3(W(d.X), W(d.Y), W(d.Z));
        float W(float v) => v - MathF.Round(v / repeat) * repeat;
    }
}
