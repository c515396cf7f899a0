/*
 * Plays whole levels in simulated time and checks how the sorting flow brings suitcases to
 * inspection, judges dropped items and moves on. A test builds a FlowLevel from the item types of
 * each suitcase, advances it with StepSeconds or StepUntil, reports drops through Drop or
 * DecideAllRight, and then reads the recorded Events, the log and the scene. A suitcase arrives
 * after 3.5 s and shows its items 1 s later, so tests that drop items first step to about 4.6 s.
 * Events[^1] is the latest signal at the moment it is read, so checks must stay between the right
 * steps.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Game.Flow;

public class SortItemsGameHandlerTests
{
    /// <summary>
    /// Given to DecideAllRight as the types to refuse, in step with the rows of Judgements, where
    /// only the knife is right to prohibit.
    /// </summary>
    private static readonly string[] Prohibited = ["Knife"];

    /// <summary>
    /// Three seconds of riding and half a second of jumping put the started signal at 3.5 s, and
    /// one more second puts the items at 4.5 s. The steps bracket both moments: 3.45 and 3.55 s
    /// around the first, 4.45 and 4.6 s around the second.
    /// </summary>
    [Fact]
    public void The_first_suitcase_rides_three_seconds_jumps_half_a_second_and_shows_its_items_a_second_later()
    {
        using var level = new FlowLevel(["Book", "Knife"], ["Clothes"]);
        var book = level.Find("Suitcases/Suitcase 1/Container/Book 1.1");
        level.StepSeconds(3.45f);
        Assert.Empty(level.Events);
        level.StepSeconds(0.1f);
        var started = Assert.Single(level.Events);
        Assert.Equal(("started", "Suitcase 1"), (started.Signal, started.Suitcase));
        Assert.InRange(started.Time, 3.49f, 3.54f);
        Assert.Same(level.Suitcase(1), level.Flow.CurrentSuitcase);
        level.StepSeconds(0.9f);
        Assert.False(book.ActiveInHierarchy);
        level.StepSeconds(0.15f);
        Assert.True(book.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds an item type, the zone it is dropped in and the log line expected. Book 1.1
    /// is the first item of suitcase 1. Approving is right for all of these types but the knife,
    /// None included; a miss is logged without being judged right or wrong.
    /// </summary>
    public static TheoryData<string, string, string> Judgements => new()
    {
        { "Book", "Approve", "<color=#00FF00>Approved Right Book 1.1 (SceneObject)</color>" },
        { "Knife", "Approve", "<color=#FF0000>Approved Wrong Knife 1.1 (SceneObject)</color>" },
        { "Knife", "Prohibit", "<color=#00FF00>Prohibited Right Knife 1.1 (SceneObject)</color>" },
        { "None", "Prohibit", "<color=#FF0000>Prohibited Wrong None 1.1 (SceneObject)</color>" },
        { "None", "Approve", "<color=#00FF00>Approved Right None 1.1 (SceneObject)</color>" },
        { "Book", "Missed", "<color=#FFEB04>Missed Book 1.1 (SceneObject)</color>" },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void Each_drop_is_judged_against_the_prohibited_types_and_logged_in_colour(string type, string zone, string line)
    {
        // The second item keeps the suitcase undecided. With one item the drop would be the last
        // decision, which ends the inspection and has the items put back, and the ActiveSelf check
        // below could then fail.
        using var level = new FlowLevel([type, "Book"]);
        level.StepSeconds(4.6f);
        var item = level.Flow.CurrentSuitcase!.Items[0].SceneObject;
        level.Drop(item, zone);
        Assert.Contains(line, level.Log.Messages(LogLevel.Info));
        Assert.Equal(zone != "Missed", !item.ActiveSelf); // a decision deactivates the item; a miss does not
    }

    [Fact]
    public void Repeated_reports_and_a_miss_before_the_decision_count_once()
    {
        // The clothes are never dropped, so an ending event could only mean that repeats for the
        // book were counted as further decisions.
        using var level = new FlowLevel(["Book", "Clothes"]);
        level.StepSeconds(4.6f);
        var book = level.Flow.CurrentSuitcase!.Items[0].SceneObject;
        level.Drop(book, "Missed");
        level.Drop(book, "Approve");
        book.SetActive(true); // as if the item return had brought it back into the zone
        // The book is decided from its first approval on, so this approval, the prohibition and
        // the later miss must add nothing. The one miss in the log is the one made before the
        // decision.
        level.Drop(book, "Approve");
        level.Drop(book, "Prohibit");
        level.Drop(book, "Missed");
        Assert.Equal(1, level.Log.Messages(LogLevel.Info).Count(m => m.Contains("Approved Right Book")));
        Assert.Equal(1, level.Log.Messages(LogLevel.Info).Count(m => m.Contains("Missed Book")));
        Assert.DoesNotContain(level.Events, e => e.Signal == "ending");
        Assert.Equal(new[] { book }, level.Flow.RightSortedItems);
    }

    [Fact]
    public void The_last_decision_hands_over_to_the_next_suitcase_at_once_and_the_last_suitcase_completes_the_level()
    {
        using var level = new FlowLevel(["Book"], ["Knife", "Clothes"], ["Clothes"]);
        level.StepSeconds(4.6f);
        var second = level.Suitcase(2).Transform;
        var third = level.Suitcase(3).Transform;
        var thirdStart = third.Position;
        level.DecideAllRight(Prohibited);
        Assert.Equal("ending", level.Events[^1].Signal);
        level.StepSeconds(0.5f);
        Assert.True(second.Position.X > -4f, "the second suitcase rides the conveyor"); // begin point x = -4
        Assert.NotEqual(thirdStart, third.Position); // the third slides to the conveyor's beginning

        level.StepUntil(() => level.Flow.CurrentSuitcase == level.Suitcase(2));
        var handOver = level.Events.First(e => e.Signal == "ending").Time;
        // The same 3 s ride and 0.5 s jump as for the first suitcase, counted from the ending
        // signal: the next one sets off without waiting for the ended signal.
        Assert.InRange(level.Events[^1].Time - handOver, 3.45f, 3.6f);
        level.StepSeconds(1.1f);
        level.DecideAllRight(Prohibited);
        level.StepUntil(() => level.Flow.CurrentSuitcase == level.Suitcase(3));
        level.StepSeconds(1.1f);
        level.DecideAllRight(Prohibited);

        // Index of the newest event right after the last decision, expected to be completed, with
        // the third suitcase's ending just before it.
        var completed = level.Events.Count - 1;
        level.StepSeconds(2f); // the item return packs the last suitcase and ends its inspection
        // The ended events of suitcases 1 and 2 are left out because they wait for the items to be
        // put back. That time grows with the number of items and may fall on either side of the
        // next start.
        Assert.Equal(
            new[] { "started", "ending", "started", "ending", "started", "ending", "completed", "ended" },
            level.Events.Where(e => e.Signal != "ended" || e.Suitcase == "Suitcase 3").Select(e => e.Signal));
        Assert.Equal("Suitcase 3", level.Events[completed - 1].Suitcase);
    }

    [Fact]
    public void Suitcases_are_inspected_by_sibling_index_not_in_the_order_the_container_supplies_them()
    {
        // Suitcases 1 and 2 sit at sibling indices 0 and 2 of one group; suitcase 3, supplied last, at index 1 of another.
        var late = ",\n{ \"name\": \"Late\", \"children\": [ { \"name\": \"Placeholder\" }, " + FlowLevel.SuitcaseJson(2, ["Book"]) + " ] }";
        // SuitcaseJson counts from zero, so its 2 makes Suitcase 3. By sibling index the order is
        // Suitcase 1 (0), Suitcase 3 (1), Suitcase 2 (2), whereas the supplied order would start
        // Suitcase 2 second.
        using var level = new FlowLevel(["Knife"], [["Book"], ["Book"]], late);
        level.StepSeconds(4.6f);
        level.DecideAllRight(Prohibited);
        level.StepUntil(() => level.Events.Count(e => e.Signal == "started") == 2);
        Assert.Equal("Suitcase 3", level.Events[^1].Suitcase);
    }

    [Fact]
    public void Each_wrong_approval_opens_its_own_warning_also_beyond_those_built_ahead()
    {
        // Three knives to approve wrongly, and a book left undecided so that the inspection does
        // not end. The test goes beyond the warnings built ahead only while WarningsAhead is below
        // three; a larger constant needs more knives.
        using var level = new FlowLevel([["Knife", "Knife", "Knife", "Book"]]);
        level.StepSeconds(4.6f);
        int Warnings(bool shown) => level.Scene.Roots.Count(r =>
            r.Name.StartsWith("ItemApprovedWrongOverlay", StringComparison.Ordinal) && !r.IsDestroyed && r.ActiveSelf == shown);
        Assert.Equal(SortItemsGameHandler.WarningsAhead, Warnings(shown: false));
        var items = level.Flow.CurrentSuitcase!.Items;
        for (var i = 0; i < 3; i++) level.Drop(items[i].SceneObject, "Approve");
        level.StepSeconds(0.1f);
        Assert.Equal(3, Warnings(shown: true));
        Assert.Equal(0, Warnings(shown: false));
    }

    /// <summary>
    /// At scale 1 the steps stop at 4.9 s and 5.1 s, on both sides of the five-second wait. At
    /// scale 0 scaled time stands still, so the same steps must leave the level at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_completed_level_loads_the_next_one_five_seconds_later_in_scaled_time(float timeScale, int expectedLevel)
    {
        // The level number is held by LevelManager and not by the FlowLevel, so one left by an
        // earlier test would upset the expected values.
        LevelManager.ResetForNewRun();
        using var level = new FlowLevel([["Book"]]);
        level.StepSeconds(4.6f);
        level.DecideAllRight(Prohibited);
        Assert.Equal("completed", level.Events[^1].Signal);
        // Set only after the level is complete, so that the inspection runs alike in both cases
        // and only the wait is scaled.
        level.Host.Time.TimeScale = timeScale;
        level.StepSeconds(4.9f);
        Assert.Equal(0, LevelManager.CurrentLevel);
        level.StepSeconds(0.2f);
        Assert.Equal(expectedLevel, LevelManager.CurrentLevel);
    }

    [Fact]
    public void A_level_without_suitcases_is_refused_when_it_loads_naming_the_flow()
    {
        // Dispose is reached only if the level is wrongly accepted; the assertion then fails, but
        // the level is still cleaned up.
        var e = Assert.Throws<ContentException>(() => new FlowLevel().Dispose());
        var problem = Assert.Single(e.Errors);
        Assert.Equal(("Game", "SortItemsGameHandler"), (problem.ObjectPath, problem.Field));
        Assert.Contains("no suitcase", problem.Message);
    }
    [Fact]
    public void Every_pick_up_and_release_fires_the_selection_signals_with_the_item()
    {
        using var level = new FlowLevel(["Book", "Knife"]);
        var calls = new List<string>();
        level.Bus.Subscribe<ItemSelectedSignal>(s => calls.Add("selected " + s.SceneObject.Name));
        level.Bus.Subscribe<ItemDeselectedSignal>(s => calls.Add("deselected " + s.SceneObject.Name));
        level.StepSeconds(4.6f);
        level.Scene.Context!.Container.Resolve<IUiBuilder>().Get<ProhibitedItemsListPopup>()!.Hide(); // as its button does
        level.StepSeconds(0.5f);
        var camera = level.Host.Cameras.All[0];
        foreach (var name in new[] { "Book 1.1", "Knife 1.2", "Book 1.1" })
        {
            var item = level.Find("Suitcases/Suitcase 1/Container/" + name);
            // Worked out anew on each pass, because the book is picked twice and may lie elsewhere
            // after its first release.
            var screen = camera.WorldToScreenPoint(item.Transform.Position);
            level.Host.Fingers.Press(0, new Vector2(screen.X, screen.Y));
            level.StepSeconds(0.1f);
            level.Host.Fingers.Release(0);
            level.StepSeconds(0.1f);
        }
        Assert.Equal(new[]
        {
            "selected Book 1.1", "deselected Book 1.1", "selected Knife 1.2", "deselected Knife 1.2", "selected Book 1.1", "deselected Book 1.1",
        }, calls);
    }

    // Who walks where: each passenger's destination (PD before the door, PI the inspection point) after the start-up
    // and after the first suitcase's last decision.
    public static TheoryData<int, string[], string[]> Walks => new()
    {
        { 1, ["PI"], ["PI"] },
        { 2, ["PI", "PD"], ["PI", "PI"] },
        { 3, ["PI", "PD", ""], ["PI", "PI", "PD"] },
    };

    /// <summary>
    /// With three suitcases, passenger 2 waits at the door while the third has no destination; the
    /// hand-over sends 2 to the inspection point and 3 to the door. With two, nobody follows, so
    /// the door stays empty after the hand-over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Passengers_go_to_the_door_only_while_a_suitcase_is_waiting_behind_the_next(int suitcases, string[] atStart, string[] afterHandOver)
    {
        using var level = new FlowLevel(Enumerable.Repeat(new[] { "Book" }, suitcases).ToArray());
        string[] Destinations() => Enumerable.Range(1, suitcases)
            .Select(k => level.Find($"Suitcases/Passenger {k}").GetComponent<CharacterMover>()!.Destination?.SceneObject.Name ?? "").ToArray();
        level.StepSeconds(0.1f);
        Assert.Equal(atStart, Destinations());
        level.StepSeconds(4.5f);
        level.DecideAllRight(Prohibited);
        Assert.Equal(afterHandOver, Destinations());
        Assert.Equal(suitcases == 1, level.Events.Any(e => e.Signal == "completed"));
    }

    [Fact]
    public void An_ended_signal_that_arrives_after_the_next_inspection_started_sends_off_its_own_suitcase()
    {
        // Twenty-one items to put back: the first suitcase's ended signal comes 0.1 s after the second's inspection starts.
        using var level = new FlowLevel([Enumerable.Repeat("Book", 21).ToArray(), ["Book"]]);
        level.StepSeconds(4.6f);
        level.DecideAllRight(Prohibited);
        level.StepUntil(() => level.Events.Any(e => e.Signal == "ended"));
        // The case exists only in this order, with the first ended signal after the second started
        // one. Fewer items would be put back sooner and the signal could come first, so the count
        // of 21 depends on the pace of the item return.
        Assert.Equal(new[] { "started", "ending", "started", "ended" }, level.Events.Select(e => e.Signal));
        Assert.Equal("Suitcase 1", level.Events[^1].Suitcase);
        Assert.Same(level.Suitcase(2), level.Flow.CurrentSuitcase);
        // Time for suitcase 1 to reach the end point. Had the flow sent off CurrentSuitcase,
        // already the second, suitcase 2 would have left the inspection point instead.
        level.StepSeconds(0.4f);
        Assert.Equal(new Vector3(6, 1, -1), level.Suitcase(1).Transform.Position); // the end point
        Assert.Equal(new Vector3(0, 1, 0), level.Suitcase(2).Transform.Position); // still at the inspection point
    }
}
