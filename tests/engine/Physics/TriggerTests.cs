/*
 * Checks which enter, stay and exit calls a trigger zone reports as bodies and zones move, sleep,
 * switch off or disappear, and in what order. A test builds its own PhysicsFixture, places a zone
 * and boxes, runs fixed steps, and compares the texts in a TriggerLog with an exact list. Take
 * hands over the logged calls and empties the log, so an assertion covers just the steps since the
 * previous Take, and a bare Take discards the lead-in. Small listener components cover throwing,
 * destroying and call order, and the R3 streams are checked separately.
 */
using System.Numerics;
using R3;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public class TriggerTests
{
    /// <summary>A zone on the table with an item resting inside it after one second.</summary>
    private static (TriggerLog Zone, RigidBody Item) ItemInZone(PhysicsFixture f)
    {
        var zone = ZoneOnTable(f, x: 1f);
        // The 0.2 box drops from 1.4 and settles with its centre at 1.1, inside the zone's height
        // of 1.02 to 1.52. Enter is therefore already logged when this returns, and callers must
        // Take before they count.
        var item = f.Box("Item", new Vector3(1f, 1.4f, 0f));
        f.StepSeconds(1f);
        return (zone, item);
    }

    /// <summary>A table with a zone just above its middle (not touching it).</summary>
    private static TriggerLog ZoneOnTable(PhysicsFixture f, float x = 0f)
    {
        f.Table(topY: 1f);
        // The lower face lies at 1.27 - 0.25 = 1.02, just clear of the table top at 1. Lowering it
        // to touch would add table entries to the log and break the exact lists below.
        return f.Zone("Zone", new Vector3(x, 1.27f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
    }

    [Fact]
    public void Enter_stay_every_step_and_exit_also_while_the_item_sleeps()
    {
        using var f = new PhysicsFixture();
        var zone = ZoneOnTable(f, x: 1f);
        var item = f.Box("Item", new Vector3(-1f, 1.1f, 0f));
        f.StepSeconds(0.5f);
        Assert.Empty(zone.Take());

        item.Transform.Position = new Vector3(1f, 1.1f, 0f); // placed inside
        f.Step();
        Assert.Equal(new[] { "enter Item" }, zone.Take());

        f.StepSeconds(3f); // comes to rest and falls asleep inside
        Assert.True(item.IsSleeping);
        zone.Take();
        // A sleeping body must still give one stay per step, so the count has to equal the steps
        // run.
        f.Step(5);
        Assert.Equal(Enumerable.Repeat("stay Item", 5), zone.Take());

        item.Transform.Position = new Vector3(-1f, 1.1f, 0f);
        // Two steps but one exit: the second step shows that leaving is not reported again.
        f.Step(2);
        Assert.Equal(new[] { "exit Item" }, zone.Take());
    }

    [Fact]
    public void Overlaps_of_one_step_are_reported_in_the_order_their_colliders_joined_the_world()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        // This zone reaches down to 1.3 - 0.3 = 1, level with the table top, so the table may be
        // reported too; the final assertion filters it out.
        var zone = f.Zone("Zone", new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 0.6f, 1.2f));
        // Joined in name order, lying in a scrambled order, so the broad phase's tree holds them otherwise.
        float[] xs = [0.9f, -0.9f, 0.3f, -0.3f, 0.6f, -0.6f, 0f, -1.05f];
        var names = new string[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            names[i] = "Item" + i;
            // The z offset cycles through -0.3, 0 and 0.3 as i grows, which spreads the boxes over
            // the table in depth as well as along x.
            f.Box(names[i], new Vector3(xs[i], 1.12f, (i % 3 - 1) * 0.3f), size: 0.15f);
        }
        f.StepSeconds(2f);
        zone.Take();
        f.Step();
        Assert.Equal(names.Select(n => "stay " + n), zone.Take().Where(c => c != "stay Table"));
    }

    [Fact]
    public void The_solid_collider_hears_the_trigger_too_and_two_frames_in_one_frame_give_two_stays()
    {
        using var f = new PhysicsFixture();
        var (zone, item) = ItemInZone(f);
        // Added once the item already rests inside, so this log starts with stays and never sees
        // the enter.
        var itemLog = item.SceneObject.AddComponent<TriggerLog>();
        zone.Take();
        f.Host.Frame(2f / 60f); // two physics steps in one frame
        Assert.Equal(new[] { "stay Item", "stay Item" }, zone.Take());
        Assert.Equal(new[] { "stay Zone", "stay Zone" }, itemLog.Take());
    }

    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object", "make trigger", "disable body" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_the_item_reports_exit_once_and_nothing_after(string removal)
    {
        using var f = new PhysicsFixture();
        var (zone, item) = ItemInZone(f);
        var collider = item.GetComponent<Collider>()!;
        // Drops the enter and stays of the settling second, leaving just what the removal causes.
        zone.Take();
        switch (removal)
        {
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": item.SceneObject.SetActive(false); break;
            case "destroy object": item.SceneObject.Destroy(); break;
            case "make trigger": collider.IsTrigger = true; break; // a trigger inside a trigger still overlaps
            case "disable body": item.Enabled = false; break; // the collider stays, static
        }
        f.Step(3);
        // Turning the collider into a trigger or disabling the body leaves the overlap in place,
        // so three steps give three stays. The other removals end it: one exit, then silence for
        // the remaining steps.
        var expected = removal is "make trigger" or "disable body"
            ? Enumerable.Repeat("stay Item", 3).ToArray()
            : new[] { "exit Item" };
        Assert.Equal(expected, zone.Take());
    }

    [Fact]
    public void Switching_the_trigger_flag_at_run_time_acts_on_the_next_step()
    {
        using var f = new PhysicsFixture();
        var zone = ZoneOnTable(f);
        var zoneCollider = zone.Collider;
        var item = f.Box("Item", new Vector3(0f, 1.8f, 0f));
        // The box starts with its lower face at 1.7, above the zone's top at 1.52, so it is still
        // outside when the flag changes.
        f.Step();
        zone.Take();

        // Made solid, the zone catches the falling item on its top and reports nothing.
        zoneCollider.IsTrigger = false;
        f.StepSeconds(1.5f);
        Assert.Empty(zone.Take());
        // Zone top 1.27 + 0.25 = 1.52, plus half the box, 0.1, gives the resting height 1.62.
        Assert.Equal(1.62f, item.Transform.Position.Y, 0.02f);

        // A trigger again: the item falls through onto the table, reported on the next step.
        zoneCollider.IsTrigger = true;
        f.Step();
        Assert.Equal(new[] { "enter Item" }, zone.Take());
        f.StepSeconds(1.5f);
        Assert.Equal(1.1f, item.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Disabling_and_enabling_the_zone_collider()
    {
        using var f = new PhysicsFixture();
        var (zone, _) = ItemInZone(f);
        zone.Take();
        zone.Collider.Enabled = false;
        f.Step(2);
        Assert.Equal(new[] { "exit Item" }, zone.Take()); // the zone's own listeners hear the exit
        zone.Collider.Enabled = true;
        // Enabling again starts a new overlap: enter on the first step and stay on the second,
        // with no memory of the earlier visit.
        f.Step(2);
        Assert.Equal(new[] { "enter Item", "stay Item" }, zone.Take());
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_drives_triggers()
    {
        using var f = new PhysicsFixture();
        var zone = f.Zone("Zone", new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var mover = f.Box("Mover", Vector3.Zero);
        mover.IsKinematic = true;
        var calls = new List<string>();
        // The zone spans x 1.5 to 2.5. At step 14 the box's right side is at 1.5 and merely
        // touches; at step 15 it is at 1.6, so enter comes then. At step 26 its left side reaches
        // 2.5 and exit follows, leaving stays for steps 16 to 25.
        for (var i = 1; i <= 40; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0f, 0f); // as a tween would
            f.Step();
            foreach (var call in zone.Take()) calls.Add($"{i} {call}");
        }
        var enter = calls.IndexOf("15 enter Mover"); // the box (0.2) touches the zone (from x 1.5) at x 1.4
        Assert.True(enter >= 0, string.Join(", ", calls));
        Assert.Equal("26 exit Mover", calls[^1]);
        // Everything but the one enter and the one exit must be a stay, which rules out a second
        // enter halfway through.
        Assert.Equal(calls.Count - 2, calls.Count(c => c.EndsWith("stay Mover", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zone_moved_onto_a_resting_body_or_away_reports_on_the_next_step(bool kinematic)
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var zone = f.Zone("Zone", new Vector3(-1.5f, 1.27f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        var item = f.Box("Item", new Vector3(1f, 1.1f, 0f));
        item.IsKinematic = kinematic;
        f.StepSeconds(3f);
        // The item has to be asleep first, since the point is that moving the zone alone is enough
        // to find or lose a resting body.
        Assert.True(item.IsSleeping);
        Assert.Empty(zone.Take());

        zone.Transform.Position = new Vector3(1f, 1.27f, 0f);
        f.Step();
        Assert.Equal(new[] { "enter Item" }, zone.Take());
        f.Step(3);
        Assert.Equal(Enumerable.Repeat("stay Item", 3), zone.Take());

        zone.Transform.Position = new Vector3(-1.5f, 1.27f, 0f);
        f.Step();
        Assert.Equal(new[] { "exit Item" }, zone.Take());
    }

    private sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other) => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_runs()
    {
        using var f = new PhysicsFixture();
        var zone = ZoneOnTable(f);
        // Sits between two logs on the same object: the zone's own log was added before it and the
        // second one after it, so a throw that stopped the round would leave the second log
        // without its enter.
        zone.SceneObject.AddComponent<Thrower>();
        var second = zone.SceneObject.AddComponent<TriggerLog>();
        f.Box("Item", new Vector3(0f, 1.1f, 0f));
        f.Step(2);
        Assert.Equal(new[] { "enter Item", "stay Item" }, zone.Take());
        Assert.Equal(new[] { "enter Item", "stay Item" }, second.Take());
        Assert.Contains(f.LogSink.Entries, e => e.Message.Contains("listener failed", StringComparison.Ordinal));
    }

    private sealed class Remover : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other) => other.SceneObject.Destroy();
    }

    [Fact]
    public void An_object_destroyed_by_an_enter_callback_gets_no_further_calls()
    {
        using var f = new PhysicsFixture();
        var zone = ZoneOnTable(f);
        // Destroys the item during the enter round, with one log before it and one after it on the
        // zone.
        zone.SceneObject.AddComponent<Remover>();
        var later = zone.SceneObject.AddComponent<TriggerLog>();
        var item = f.Box("Item", new Vector3(0f, 1.1f, 0f));
        var itemLog = item.SceneObject.AddComponent<TriggerLog>();
        f.Step(3);
        Assert.Equal(new[] { "enter Item", "exit Item" }, zone.Take());
        Assert.Equal(new[] { "enter Item", "exit Item" }, later.Take());
        // The item is gone before its own listeners get their turn, so they hear nothing, while
        // both zone logs still receive enter and one closing exit.
        Assert.Empty(itemLog.Take());
    }

    [Fact]
    public void Trigger_streams_report_enter_and_stay_and_end_with_the_object()
    {
        using var f = new PhysicsFixture();
        var zone = ZoneOnTable(f);
        var seen = new List<string>();
        var completed = false;
        // Merge ends normally only after both sources have ended, so the completed flag covers the
        // enter and the stay stream together.
        Observable.Merge(zone.Collider.TriggerEntered(), zone.Collider.TriggerStayed())
            .Subscribe(c => seen.Add(c.SceneObject.Name), _ => completed = true)
            .AddTo(zone);
        zone.Collider.TriggerExited().Subscribe(c => seen.Add("exit " + c.SceneObject.Name));
        var item = f.Box("Item", new Vector3(0f, 1.1f, 0f));
        f.Step(3);
        item.SceneObject.Destroy();
        f.Step();
        // Enter and stay both add the bare name: one enter plus two stays make three entries. The
        // exit still carries a collider whose object name can be read after the destroy.
        Assert.Equal(new[] { "Item", "Item", "Item", "exit Item" }, seen);
        zone.SceneObject.Destroy();
        // No step runs after the zone is destroyed, so completion has to arrive within Destroy
        // itself.
        Assert.True(completed);
    }

    private sealed class OrderProbe : Component, ITriggerListener
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Must be set before the first step, because OnFixedStep reads it without a null check.
        /// </summary>
        public RigidBody? Item;
        /// <summary>
        /// Notes the item's height before the world moves it; OnTriggerStayed notes it afterwards,
        /// so differing numbers prove a world step lay between the two calls.
        /// </summary>
        protected override void OnFixedStep() => Calls.Add($"fixed {Item!.Transform.Position.Y:0.0000}");
        public void OnTriggerStayed(Collider other) => Calls.Add($"stay {other.Transform.Position.Y:0.0000}");
        public void OnTriggerEntered(Collider other) => Calls.Add("enter");
    }

    [Fact]
    public void A_physics_step_runs_ticks_then_the_world_step_then_the_trigger_reports()
    {
        using var f = new PhysicsFixture();
        var zone = f.Zone("Zone", Vector3.Zero, new Vector3(10f));
        var probe = zone.SceneObject.AddComponent<OrderProbe>();
        probe.Item = f.Box("Item", new Vector3(0f, 1f, 0f));
        f.Step();
        // Discards the first step with its enter, so both steps of the coming frame log the same
        // three kinds of entry.
        probe.Calls.Clear();
        f.Host.PhysicsStepTicks().Subscribe(_ => probe.Calls.Add("tick")).AddTo(probe);
        f.Host.Frame(2f / 60f);

        Assert.Equal(6, probe.Calls.Count);
        for (var step = 0; step < 2; step++)
        {
            var calls = probe.Calls.Skip(step * 3).ToArray();
            Assert.Equal("tick", calls[0]);
            Assert.StartsWith("fixed", calls[1]);
            Assert.StartsWith("stay", calls[2]);
            // Cuts off "fixed " (6 characters) and "stay " (5) to compare the bare heights.
            Assert.NotEqual(calls[1][6..], calls[2][5..]); // the world stepped in between
        }
    }
}
