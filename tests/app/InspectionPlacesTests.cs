/*
 * Plays the bot's seeded sessions over two levels in steps of 1/60 s and checks where people and
 * items stand as play goes on. Each test gives PlayBothLevels two callbacks: one runs once when a
 * level is found and subscribes to its signals, the other runs after every frame from then on. The
 * signal handlers leave what they saw in locals that both callbacks share, and the frame callback
 * measures it when it is due. Level.Find gathers the objects of a level once, when the level is
 * first seen. Each test also demands a minimum number of measured cases, so a run in which nothing
 * happened cannot pass.
 */
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Signals;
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
        Person? arrested = null;
        (Person Person, float At)? pending = null;
        PlayBothLevels(run, level =>
        {
            // Drops a passenger arrested in the level before, so that he is not measured against
            // this level's soldiers.
            arrested = null;
            level.Bus.Subscribe<InspectionStartedSignal>(s =>
            {
                // Due one second of game time later: an inspection that starts at 12.00 is
                // measured in the first frame at or after 13.00. There is one slot only, so a
                // start within that second replaces the one still waiting.
                pending = (s.Suitcase.Person!, run.Host.Time.Time + 1f);
                // The soldiers are compared with an arrested passenger only until the next
                // inspection starts.
                arrested = null;
            });
            level.Arrests.Arrested.Subscribe(person => arrested = person);
        }, level =>
        {
            if (pending is { } p && run.Host.Time.Time >= p.At)
            {
                // Emptied before measuring, so that each inspection is counted once and not again
                // in every later frame.
                pending = null;
                inspections++;
                // Distance over the floor only, since a difference in height between the passenger
                // and the point does not matter here.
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
                    // Counts pairs of a soldier and a frame: two soldiers standing beside him in
                    // one frame add two.
                    arrestFrames++;
                    var apart = Flat(soldier.Transform.Position - arrested.Transform.Position).Length();
                    // The least distance allowed is both radii less the soldier's stopping
                    // distance and 3 cm of slack. With radii of 0.3 m and a stopping distance of
                    // 0.1 m that would be 0.47 m. Unlike the misses, this ends the test at once.
                    Assert.True(apart >= soldier.Radius + agent.Radius - soldier.StoppingDistance - 0.03f, $"a soldier stands {apart:0.00} m from the arrested passenger, inside him");
                }
            }
        });
        Assert.True(inspections >= 8, $"only {inspections} inspections");
        Assert.Empty(misses);
        // Only the less accurate run must contain an arrest; without this its soldier check could
        // pass by never being reached.
        if (accuracy < 1f) Assert.True(arrestFrames > 0, "no arrest to look at");
    }

    [Fact]
    public void Returned_items_in_the_suitcase_keep_their_place_in_it_as_it_slides_away()
    {
        using var run = new AutoplayRun(1f, 1, levels: 2);
        var checks = new List<(Suitcase Suitcase, float At, List<(Transform Item, Vector3 Local)> Items)>();
        var faults = new List<string>();
        var carried = 0;
        PlayBothLevels(run, level =>
        {
            // Checks still waiting from the level before would be compared with this level's end
            // point.
            checks.Clear();
            level.Bus.Subscribe<InspectionEndedSignal>(s =>
            {
                var items = new List<(Transform, Vector3)>();
                foreach (var item in s.Suitcase.Items)
                {
                    // Taken in the suitcase's own coordinates, so that the slide itself cancels
                    // out when the same item is converted again later.
                    var local = s.Suitcase.Transform.InverseTransformPoint(item.Transform.Position);
                    // What the return left inside, at rest.
                    var body = item.GetComponent<RigidBody>()!;
                    // An item that is hidden, outside or still moving is left out, as it could
                    // change its place without the slide being the cause.
                    if (item.SceneObject.ActiveInHierarchy && Inside(local) && body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.5f)
                        items.Add((item.Transform, local));
                }
                // Looked at 0.35 s later, about 21 frames on, when the suitcase must have reached
                // its end point.
                checks.Add((s.Suitcase, run.Host.Time.Time + 0.35f, items));
            });
        }, level =>
        {
            // Runs backwards because RemoveAt moves the later entries down; going forwards would
            // skip the one after a removed check.
            for (var i = checks.Count - 1; i >= 0; i--)
            {
                var (suitcase, at, items) = checks[i];
                if (run.Host.Time.Time < at) continue;
                checks.RemoveAt(i);
                Assert.Equal(level.SuitcasePoints.EndPoint.Position, suitcase.Transform.Position);
                foreach (var (item, local) in items)
                {
                    carried++;
                    var now = suitcase.Transform.InverseTransformPoint(item.Position);
                    // Local distances are in the suitcase's units, and its scale turns them into
                    // metres: 0.05 units at a scale of 2 are 0.1 m, the most allowed. Using X
                    // alone relies on a scale that is the same along each axis.
                    var moved = Vector3.Distance(now, local) * suitcase.Transform.LossyScale.X;
                    if (moved > 0.1f || !Inside(now))
                        faults.Add($"{item.SceneObject.Name} of {suitcase.Name}: {moved:0.00} m from its place, at {now} in the suitcase");
                }
            }
        });
        Assert.True(carried >= 10, $"only {carried} items carried");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.8f, 2)]
    [InlineData(0.8f, 3)]
    public void Every_item_packed_back_is_inside_its_suitcase_as_it_leaves_no_zone_reports_it_again_and_none_falls_through_the_table(float accuracy, int seed)
    {
        using var run = new AutoplayRun(accuracy, seed, levels: 2);
        var faults = new List<string>();
        // The items approved rightly in the current inspection; each start empties it.
        var approved = new List<SceneObject>();
        // Per inspection that ended: its suitcase, its packed-back items, those the return has taken out of physics
        // (from then on no zone may see them), and whether the suitcase is leaving.
        var packs = new List<(Suitcase Suitcase, List<SceneObject> Items, HashSet<SceneObject> Held, bool Leaving)>();
        var packed = 0;
        PlayBothLevels(run, level =>
        {
            approved.Clear();
            packs.Clear();
            level.Bus.Subscribe<InspectionStartedSignal>(_ => approved.Clear());
            level.Bus.Subscribe<ItemApprovedRightSignal>(s => approved.Add(s.SceneObject));
            // Copies the approved items, because the list is emptied at the next start while this
            // pack is still being watched.
            level.Bus.Subscribe<InspectionEndingSignal>(s => packs.Add((s.Suitcase, [.. approved], [], false)));
            level.Bus.Subscribe<InspectionEndedSignal>(s =>
            {
                var index = packs.FindIndex(p => p.Suitcase == s.Suitcase);
                // The tuple is a value, so the changed copy has to be written back into the list.
                // Its item list and held set stay the same objects. This needs the ending signal
                // to have come first, as that is what adds the pack.
                packs[index] = packs[index] with { Leaving = true };
                packed += packs[index].Items.Count;
            });
            foreach (var zone in level.Zones)
                zone.Received.Subscribe(item =>
                {
                    foreach (var pack in packs)
                        if (pack.Held.Contains(item))
                            faults.Add($"[{run.Host.Time.Time:0.00}] {zone.Name} reports {Name(item, pack.Suitcase)}, packed back");
                });
        }, level =>
        {
            foreach (var suitcase in level.Suitcases)
                foreach (var provider in suitcase.Items)
                {
                    // Through the table top (0.9 m high), or the floor of a suitcase standing on it.
                    var item = provider.SceneObject;
                    var at = item.Transform.Position;
                    // The box under the table reaches 1.6 m and 0.6 m to each side of the world's
                    // origin, and starts 5 cm below the top, so an item lying on the table is not
                    // taken for a fallen one.
                    if (item.ActiveInHierarchy && MathF.Abs(at.X) < 1.6f && MathF.Abs(at.Z) < 0.6f && at.Y < 0.85f)
                        faults.Add($"[{run.Host.Time.Time:0.00}] {Name(item, suitcase)} is under the table top, at {at}");
                }
            foreach (var (suitcase, items, held, leaving) in packs)
            {
                // Until its send-off ends, when it leaves play with what it holds.
                if (!suitcase.SceneObject.ActiveInHierarchy) continue;
                foreach (var item in items)
                {
                    // The set is the one the zone handlers search, so a report from the next frame
                    // on is a fault. Items are not taken out again, even if their bodies become
                    // dynamic later.
                    if (item.GetComponent<RigidBody>()!.IsKinematic) held.Add(item);
                    if (!leaving) continue;
                    var local = suitcase.Transform.InverseTransformPoint(item.Transform.Position);
                    // Once the inspection has ended, an item that is switched off counts as lost
                    // just like one outside the walls.
                    if (!item.ActiveInHierarchy || !Inside(local))
                        faults.Add($"[{run.Host.Time.Time:0.00}] {Name(item, suitcase)} is out of it as it leaves, at {local}");
                }
            }
        });
        Assert.True(packed >= 10, $"only {packed} items packed back");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    /// <summary>Plays the bot's run over both levels: a call as each level starts, then one after every frame in it.</summary>
    private static void PlayBothLevels(AutoplayRun run, Action<Level> started, Action<Level> frame)
    {
        Level? level = null;
        // The limit of 600 s of game time, 36000 frames, ends a run that got stuck; the assertion
        // after the loop then fails with the end of its output.
        while (!run.Session.Finished && run.Host.Time.Time < 600f)
        {
            run.Session.Frame(1f / 60f);
            // Find builds a new Level at each call, so the scenes are compared; comparing the
            // records' references would start the same level again every frame.
            if (Level.Find(run) is { } found && !ReferenceEquals(found.Scene, level?.Scene))
            {
                level = found;
                started(level);
            }
            // Also runs in the frame in which the level was found. While no level is found between
            // two, the last one is still passed.
            if (level is not null) frame(level);
        }
        Assert.True(run.Session.Finished, run.OutputTail());
    }

    private static string Name(SceneObject item, Suitcase suitcase) => $"{item.Name} of {suitcase.Name}";

    // Within the walls of the suitcase, in its own units, and not below its floor.
    private static bool Inside(Vector3 local) => MathF.Abs(local.X) < 0.3f && MathF.Abs(local.Z) < 0.21f && local.Y > -0.02f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private sealed record Level(Scene Scene, SignalBus Bus, SortItemsGameHandler Handler, PersonPathPoints PersonPoints, SuitcasePathPoints SuitcasePoints, ArrestController Arrests, List<NavAgent> Soldiers, List<ItemReceiver> Zones, List<Suitcase> Suitcases)
    {
        public static Level? Find(AutoplayRun run)
        {
            foreach (var scene in run.Host.Scenes.LoadedScenes)
            {
                // A level's scene has the build index CurrentLevel + 2, so 1 gives 3. A scene
                // without a context has no container to resolve from and is passed over.
                if (scene.BuildIndex != LevelManager.CurrentLevel + 2 || scene.Context is null) continue;
                var container = scene.Context.Container;
                var handler = container.Resolve<SortItemsGameHandler>();
                var soldiers = new List<NavAgent>();
                var movers = new List<CharacterMover>();
                foreach (var root in scene.Roots)
                {
                    root.GetComponentsInChildren(movers);
                    // Soldiers are told from passengers by what they lack: they move and have an
                    // agent, but carry no Person.
                    foreach (var mover in movers)
                        if (mover.GetComponent<Person>() is null && mover.GetComponent<NavAgent>() is { } agent) soldiers.Add(agent);
                }
                ArrestController? arrests = null;
                var zones = new List<ItemReceiver>();
                var suitcases = new List<Suitcase>();
                var foundZones = new List<ItemReceiver>();
                var foundSuitcases = new List<Suitcase>();
                foreach (var root in scene.Roots)
                {
                    arrests ??= root.GetComponentInChildren<ArrestController>();
                    root.GetComponentsInChildren(foundZones);
                    zones.AddRange(foundZones);
                    root.GetComponentsInChildren(foundSuitcases);
                    suitcases.AddRange(foundSuitcases);
                }
                return new Level(scene, container.Resolve<SignalBus>(), handler, container.Resolve<PersonPathPoints>(), container.Resolve<SuitcasePathPoints>(), arrests!, soldiers, zones, suitcases);
            }
            return null;
        }
    }
}
