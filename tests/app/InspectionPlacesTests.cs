using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Where the bot's seeded runs put passengers, soldiers and returned items, over both levels.</summary>
public class InspectionPlacesTests
{
    // The passengers stop their stopping distance (0.05 m) short of the point.
    private const float OnTheMark = 0.05f + 1e-3f;

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.8f, 2)]
    public void Every_passenger_stands_on_the_inspection_point_a_second_into_its_inspection_and_soldiers_stand_beside_an_arrested_one(float accuracy, int seed)
    {
        using var run = new AutoplayRun(accuracy, seed, levels: 2);
        var misses = new List<string>();
        var inspections = 0;
        var arrestFrames = 0;
        Level? level = null;
        Person? arrested = null;
        (Person Person, float At)? pending = null;
        while (!run.Session.Finished && run.Host.Time.Time < 600f)
        {
            run.Session.Frame(1f / 60f);
            if (Level.Find(run) is { } found && !ReferenceEquals(found.Scene, level?.Scene))
            {
                level = found;
                arrested = null;
                level.Bus.Subscribe<InspectionStartedSignal>(s =>
                {
                    pending = (s.Suitcase.Person!, run.Host.Time.Time + 1f);
                    arrested = null;
                });
                level.Arrests.Arrested.Subscribe(person => arrested = person);
            }
            if (level is null) continue;
            if (pending is { } p && run.Host.Time.Time >= p.At)
            {
                pending = null;
                inspections++;
                var off = Flat(p.Person.Transform.Position - level.PersonPoints.InspectionPoint.Position).Length();
                if (off > OnTheMark) misses.Add($"level {LevelManager.CurrentLevel} {p.Person.Name}: {off:0.00} m off");
            }
            if (arrested.Exists())
            {
                var agent = arrested.GetComponent<NavAgent>()!;
                foreach (var soldier in level.Soldiers)
                {
                    // Standing beside him: on the walk out they follow, and may close in for a moment.
                    if (agent.Velocity != Vector3.Zero || soldier.Velocity != Vector3.Zero) continue;
                    arrestFrames++;
                    var apart = Flat(soldier.Transform.Position - arrested.Transform.Position).Length();
                    Assert.True(apart >= soldier.Radius + agent.Radius - soldier.StoppingDistance - 0.03f, $"a soldier stands {apart:0.00} m from the arrested passenger, inside him");
                }
            }
        }
        Assert.True(run.Session.Finished, run.OutputTail());
        Assert.True(inspections >= 8, $"only {inspections} inspections");
        Assert.Empty(misses);
        if (accuracy < 1f) Assert.True(arrestFrames > 0, "no arrest to look at");
    }

    [Fact]
    public void Returned_items_in_the_suitcase_keep_their_place_in_it_as_it_slides_away()
    {
        using var run = new AutoplayRun(1f, 1, levels: 2);
        var checks = new List<(Suitcase Suitcase, float At, List<(Transform Item, Vector3 Local)> Items)>();
        var faults = new List<string>();
        var carried = 0;
        Level? level = null;
        while (!run.Session.Finished && run.Host.Time.Time < 600f)
        {
            run.Session.Frame(1f / 60f);
            if (Level.Find(run) is { } found && !ReferenceEquals(found.Scene, level?.Scene))
            {
                level = found;
                checks.Clear();
                level.Bus.Subscribe<InspectionEndedSignal>(s =>
                {
                    var items = new List<(Transform, Vector3)>();
                    foreach (var item in s.Suitcase.Items)
                    {
                        var local = s.Suitcase.Transform.InverseTransformPoint(item.Transform.Position);
                        // What the return left inside, at rest: the pile at the drop point may still be toppling.
                        var body = item.GetComponent<RigidBody>()!;
                        if (item.SceneObject.ActiveInHierarchy && Inside(local) && body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.5f)
                            items.Add((item.Transform, local));
                    }
                    checks.Add((s.Suitcase, run.Host.Time.Time + 0.35f, items));
                });
            }
            for (var i = checks.Count - 1; i >= 0; i--)
            {
                var (suitcase, at, items) = checks[i];
                if (run.Host.Time.Time < at) continue;
                checks.RemoveAt(i);
                Assert.Equal(level!.SuitcasePoints.EndPoint.Position, suitcase.Transform.Position);
                foreach (var (item, local) in items)
                {
                    carried++;
                    var now = suitcase.Transform.InverseTransformPoint(item.Position);
                    var moved = Vector3.Distance(now, local) * suitcase.Transform.LossyScale.X;
                    if (moved > 0.1f || !Inside(now))
                        faults.Add($"{item.SceneObject.Name} of {suitcase.Name}: {moved:0.00} m from its place, at {now} in the suitcase");
                }
            }
        }
        Assert.True(run.Session.Finished, run.OutputTail());
        Assert.True(carried >= 10, $"only {carried} items carried");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Within the walls of the suitcase, in its own units, and not below its floor.
    private static bool Inside(Vector3 local) => MathF.Abs(local.X) < 0.3f && MathF.Abs(local.Z) < 0.21f && local.Y > -0.02f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private sealed record Level(Scene Scene, SignalBus Bus, SortItemsGameHandler Handler, PersonPathPoints PersonPoints, SuitcasePathPoints SuitcasePoints, ArrestController Arrests, List<NavAgent> Soldiers)
    {
        public static Level? Find(AutoplayRun run)
        {
            foreach (var scene in run.Host.Scenes.LoadedScenes)
            {
                if (scene.BuildIndex != LevelManager.CurrentLevel + 2 || scene.Context is null) continue;
                var container = scene.Context.Container;
                var handler = container.Resolve<SortItemsGameHandler>();
                var soldiers = new List<NavAgent>();
                var movers = new List<CharacterMover>();
                foreach (var root in scene.Roots)
                {
                    root.GetComponentsInChildren(movers);
                    foreach (var mover in movers)
                        if (mover.GetComponent<Person>() is null && mover.GetComponent<NavAgent>() is { } agent) soldiers.Add(agent);
                }
                ArrestController? arrests = null;
                foreach (var root in scene.Roots) arrests ??= root.GetComponentInChildren<ArrestController>();
                return new Level(scene, container.Resolve<SignalBus>(), handler, container.Resolve<PersonPathPoints>(), container.Resolve<SuitcasePathPoints>(), arrests!, soldiers);
            }
            return null;
        }
    }
}
