using System.Numerics;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Game.Flow;

public class ItemReturnTests
{
    private static readonly Vector3 Drop = new(0f, 1f, 0f);
    private const float JumpSeconds = 0.5f;

    private sealed class Checkpoint : IDisposable
    {
        public readonly GameScene Game = new();
        public readonly ItemsReturner Returner;
        public readonly List<Suitcase> Ended = new();

        public Checkpoint()
        {
            Returner = GameObjects.Add<ItemsReturner>(new SceneObject("Returner"),
                ("_dropPoint", GameObjects.Point("Drop", Drop)), ("_duration", JumpSeconds), ("_signalBus", Game.Bus));
            Game.Bus.Subscribe<InspectionEndedSignal>(s => Ended.Add(s.Suitcase));
            Game.Step();
        }

        public void Far()
        {
            GameObjects.Add<FarItemsReturner>(new SceneObject("Far"), ("_itemsReturner", Returner), ("_signalBus", Game.Bus));
            Game.Step();
        }

        public SceneObject Item(string name, float x) => GameObjects.Item(name, new Vector3(x, 1f, 0f));

        public void Dispose() => Game.Dispose();
    }

    private static bool IsPhysical(SceneObject item) =>
        item.GetComponent<RigidBody>() is { IsKinematic: false, UseGravity: true } && item.GetComponent<BoxCollider>()!.Enabled;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_wind_up_packs_right_items_into_their_places_apart_then_closes_and_ends_on_time(int rightItems)
    {
        using var c = new Checkpoint();
        var items = Enumerable.Range(0, rightItems).Select(i => c.Item("right" + i, 3f + i)).ToList();
        var packed = items.Select(item => item.Transform.Position).ToList();
        var wrong = c.Item("wrong", -3f);
        var suitcase = GameObjects.Suitcase(null, items.Append(wrong).ToArray());
        var container = suitcase.Items[0].SceneObject.Transform.Parent!.SceneObject;
        // A floor for them to lie on once they are back, as in the suitcase.
        new SceneObject("Floor") { Transform = { Position = new Vector3(0f, 0.45f, 0f) } }.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 2f);
        suitcase.Open(true);
        c.Game.Bus.Fire(new InspectionStartedSignal(suitcase));
        c.Game.StepSeconds(1.1f);
        Assert.True(container.ActiveInHierarchy);
        foreach (var item in items)
        {
            item.Transform.Position += new Vector3(0f, 0.3f, 1f); // sorted into a zone elsewhere
            c.Game.Step();
            c.Game.Bus.Fire(new ItemApprovedRightSignal(item));
            item.SetActive(false); // the flow hides every decided item
        }
        c.Game.Bus.Fire(new ItemApprovedWrongSignal(wrong));
        wrong.SetActive(false);
        var received = items.Select(item => item.Transform.Position).ToList();

        c.Game.Bus.Fire(new InspectionEndingSignal(suitcase));
        // Visible again at once where they were received, held there until each one's jump.
        Assert.All(items, item => Assert.True(item.ActiveSelf && item.GetComponent<RigidBody>()!.IsKinematic));
        Assert.False(wrong.ActiveSelf);

        // Watch frame by frame when each jump leaves and lands, when they go back to physics, when the suitcase
        // shuts them in, when the signal fires and the contents hide.
        var t0 = c.Game.Host.Time.Clock;
        var left = new double[rightItems];
        var landed = new double[rightItems];
        var released = new double[rightItems];
        var shut = new double[rightItems];
        double ended = -1, hidden = -1;
        var close = rightItems * 0.1 + 1;
        while (c.Game.Host.Time.Clock - t0 < close + 1.2)
        {
            c.Game.Step();
            var t = c.Game.Host.Time.Clock - t0;
            for (var i = 0; i < rightItems; i++)
            {
                var at = items[i].Transform.Position;
                var kinematic = items[i].GetComponent<RigidBody>()!.IsKinematic;
                if (left[i] == 0 && at != received[i]) left[i] = t;
                if (left[i] > 0 && landed[i] == 0 && at == packed[i]) landed[i] = t;
                if (released[i] == 0 && IsPhysical(items[i])) released[i] = t;
                if (released[i] > 0 && shut[i] == 0 && kinematic) shut[i] = t;
            }
            if (ended < 0 && c.Ended.Count > 0) ended = t;
            if (hidden < 0 && !container.ActiveInHierarchy) hidden = t;
        }

        const double tolerance = 1.5 * HostFixture.Frame;
        for (var i = 0; i < rightItems; i++)
        {
            Assert.InRange(left[i], i * 0.1, i * 0.1 + tolerance);
            Assert.InRange(landed[i], left[i] + JumpSeconds - tolerance, left[i] + JumpSeconds + tolerance);
            // All go back to physics together, when the last has landed, and lie still in their places.
            Assert.Equal(landed[rightItems - 1], released[i]);
            Assert.InRange(shut[i], close - tolerance, close + tolerance);
            Assert.True(Vector3.Distance(packed[i], items[i].Transform.Position) < 0.01f, $"{items[i].Name} at {items[i].Transform.Position}");
        }
        Assert.InRange(ended, close + 0.5 - tolerance, close + 0.5 + tolerance);
        Assert.Equal(new[] { suitcase }, c.Ended);
        // The animated close hides the contents 1 s after it starts: two delayed calls, each rounded up to a frame.
        Assert.InRange(hidden, close + 1 - tolerance, close + 1 + 2.5 * HostFixture.Frame);
        Assert.Equal(new Vector3(-3f, 1f, 0f), wrong.Transform.Position);
        Assert.False(wrong.ActiveSelf);
    }

    [Fact]
    public void A_missed_item_jumps_back_at_once_and_is_not_packed_at_the_end()
    {
        using var c = new Checkpoint();
        var item = c.Item("missed", 4f);
        var suitcase = GameObjects.Suitcase(null, item);
        c.Game.Bus.Fire(new ItemMissedSignal(item));
        Assert.True(item.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(item.GetComponent<BoxCollider>()!.Enabled);
        c.Game.StepSeconds(JumpSeconds + 2 * HostFixture.Frame);
        Assert.Equal(Drop, item.Transform.Position);
        Assert.True(IsPhysical(item));

        c.Game.Bus.Fire(new InspectionEndingSignal(suitcase));
        c.Game.StepSeconds(1.5f + 2 * HostFixture.Frame);
        Assert.Equal(new[] { suitcase }, c.Ended); // no item to pack: 1.5 s
        Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(10f, false)] // exactly at the distance stays
    [InlineData(10.01f, true)]
    public void The_far_check_returns_items_strictly_beyond_the_distance(float x, bool returned)
    {
        using var c = new Checkpoint();
        c.Far();
        var item = c.Item("Knife", x);
        var suitcase = GameObjects.Suitcase(null, item);
        item.SetActive(false); // inactive items are watched too
        c.Game.Bus.Fire(new InspectionStartedSignal(suitcase));
        c.Game.Step();
        Assert.Equal(returned ? 1 : 0, c.Game.Log.Count("[FarItemsReceiver] Returning item: 'Knife'"));
        Assert.Equal(returned, item.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_far_check_runs_only_during_an_inspection()
    {
        using var c = new Checkpoint();
        c.Far();
        var item = c.Item("Knife", 20f);
        var suitcase = GameObjects.Suitcase(null, item);
        c.Game.Step(3);
        Assert.Equal(0, c.Game.Log.Count("[FarItemsReceiver] Returning item: 'Knife'"));
        // One tick subscription for the level, made at the start; inspections add none.
        var ticks = c.Game.Host.TickSubscriptionCount;

        c.Game.Bus.Fire(new InspectionStartedSignal(suitcase));
        c.Game.Bus.Fire(new InspectionEndingSignal(suitcase));
        item.GetComponent<RigidBody>()!.IsKinematic = false;
        c.Game.Step(3);
        Assert.Equal(0, c.Game.Log.Count("[FarItemsReceiver] Returning item: 'Knife'"));
        Assert.Equal(ticks, c.Game.Host.TickSubscriptionCount);
    }

    [Fact]
    public void A_far_item_returned_on_several_frames_stays_kinematic_until_its_last_jump_lands()
    {
        using var c = new Checkpoint();
        c.Far();
        var item = c.Item("Knife", 40f);
        var suitcase = GameObjects.Suitcase(null, item);
        c.Game.Bus.Fire(new InspectionStartedSignal(suitcase));
        c.Game.Step(); // returned: 40 away
        c.Game.Step(); // still beyond 10: returned again from where it is
        var returns = c.Game.Log.Count("[FarItemsReceiver] Returning item: 'Knife'");
        Assert.True(returns >= 2);

        var body = item.GetComponent<RigidBody>()!;
        var frames = 0;
        while (body.IsKinematic && frames++ < 200)
        {
            c.Game.Step();
            if (body.IsKinematic) Assert.NotEqual(Drop, item.Transform.Position);
        }
        Assert.Equal(Drop, item.Transform.Position);
        Assert.True(IsPhysical(item));
        Assert.Equal(0, c.Game.Host.Tweens.RunningCount);
    }

    [Fact]
    public void A_level_unloaded_before_the_wind_up_ends_gets_no_late_calls()
    {
        using var c = new Checkpoint();
        var item = c.Item("right", 3f);
        var suitcase = GameObjects.Suitcase(null, item);
        c.Game.Bus.Fire(new ItemApprovedRightSignal(item));
        c.Game.Bus.Fire(new InspectionEndingSignal(suitcase));
        c.Game.Step();
        suitcase.SceneObject.Destroy();
        c.Returner.SceneObject.Destroy();
        c.Game.Bus.Dispose();
        c.Game.StepSeconds(2f);
        Assert.Equal(0, c.Game.Host.Log.ErrorCount);
        Assert.Empty(c.Ended);
    }
}
