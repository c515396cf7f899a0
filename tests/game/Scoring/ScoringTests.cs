/*
 * Checks the chain from decision signals to accuracy to stars: AccuracyCalculator writes the
 * state's accuracy on each decision, and StarsCalculator watches that value and counts the
 * thresholds it passes. Level builds the bus, state and accuracy part; tests that need stars add
 * their calculator before the first decision, so that it sees each change. Accuracy is twice the
 * right decisions divided by the number of items, at most 1.
 */
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Game.Scoring;

public class ScoringTests
{
    private sealed class Level : IDisposable
    {
        public readonly HostFixture Host = new();
        public readonly SignalBus Bus;
        public readonly GameState State = new();
        public readonly AccuracyCalculator Accuracy;
        private readonly SceneObject _item;

        /// <summary>
        /// The start value is set before the calculator is built, as if carried over from an
        /// earlier level, and it stands until the first decision. All providers sit on one object,
        /// since only their number matters: it is the divisor of the accuracy.
        /// </summary>
        public Level(int items, float startAccuracy = 0f)
        {
            Bus = new SignalBus(Host.Host.Log);
            Bus.DeclareSignal<ItemApprovedRightSignal>();
            Bus.DeclareSignal<ItemProhibitedRightSignal>();
            Bus.DeclareSignal<ItemApprovedWrongSignal>();
            Bus.DeclareSignal<ItemProhibitedWrongSignal>();
            State.Accuracy.Value = startAccuracy;
            _item = new SceneObject("item");
            var providers = Enumerable.Range(0, items).Select(_ => _item.AddComponent<ItemTypeProvider>()).ToList();
            Accuracy = new AccuracyCalculator(Bus, State, providers);
        }

        public void Right() => Bus.Fire(new ItemApprovedRightSignal(_item));
        public void Wrong() => Bus.Fire(new ItemProhibitedWrongSignal(_item));

        public void Dispose()
        {
            Accuracy.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// A star needs a step from below a threshold (0.1, 0.5, 0.8) to above it, so landing exactly
    /// on one loses its star for good on the way up. With 8 items the values are 0.25, 0.5, 0.75
    /// and 1: the first passes 0.1 and the last passes 0.8.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2)] // stars at 0.2 and 0.6; exactly 0.8 adds none, 1.0 after 0.8 none
    [InlineData(8, 4, 2)]  // exactly 0.5 never adds the middle star
    [InlineData(20, 10, 0)] // 0.1, 0.5 and 0.8 are all hit exactly
    public void Stars_follow_the_strict_thresholds(int items, int rights, int expectedStars)
    {
        using var level = new Level(items);
        using var stars = new StarsCalculator(level.State);
        for (var i = 0; i < rights; i++) level.Right();
        Assert.Equal(1f, level.State.Accuracy.Value);
        Assert.Equal(expectedStars, stars.StarsCount.CurrentValue);
    }

    [Fact]
    public void Accuracy_is_twice_the_right_share_capped_and_wrong_decisions_never_lower_it()
    {
        using var level = new Level(10, startAccuracy: 0.7f);
        level.Wrong();
        Assert.Equal(0f, level.State.Accuracy.Value); // the carried-over value is replaced
        level.Right();
        level.Wrong();
        Assert.Equal(0.2f, level.State.Accuracy.Value);
    }

    [Fact]
    public void A_carried_over_full_accuracy_gives_one_star_at_once_and_up_to_three_more_later()
    {
        using var level = new Level(7, startAccuracy: 1f);
        using var stars = new StarsCalculator(level.State);
        // The calculator reacts to the current value when it is built. A jump over all three
        // thresholds still gives a single star.
        Assert.Equal(1, stars.StarsCount.CurrentValue);
        level.Wrong();  // 0: no star
        level.Right();  // 2/7 = 0.29: passes 0.1
        level.Right();  // 0.57: passes 0.5
        level.Right();  // 0.86: passes 0.8
        // 1 + 3: falling to 0 takes no star away, yet lets the thresholds be passed again.
        Assert.Equal(4, stars.StarsCount.CurrentValue);
    }

    [Fact]
    public void A_level_without_items_writes_zero_and_the_same_value_notifies_nobody()
    {
        using var level = new Level(0, startAccuracy: 0.4f);
        var notified = new List<float>();
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(level.State.Accuracy, notified.Add);
        level.Right();
        level.Right();
        // The subscriber gets the current 0.4 first. The first decision writes 0 instead of
        // dividing by zero items, and the second writes 0 again, which is no change.
        Assert.Equal(new[] { 0.4f, 0f }, notified);
    }
}
