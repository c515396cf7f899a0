/*
 * Checks what each kind of decision pays, from the signal on the bus through RewardGenerator to
 * the coins of GoldRewardOverlay and at last the gold in the game state. The fixture supplies
 * windows, container, bus and clock; each test opens the gold counter, then adds a generator, and
 * only then fires signals. Coins are counted before time moves on, because gold is credited on
 * landing.
 */
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.Tests.GameWindows;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Game.Scoring;

public class RewardGeneratorTests
{
    public enum Decision
    {
        ApprovedRight,
        ApprovedWrong,
        ProhibitedRight,
        ProhibitedWrong,
    }

    /// <summary>
    /// The object stays inactive until injection is done, so the component first becomes active
    /// with its dependencies in place. The step then gives it a frame to start before a test fires
    /// anything.
    /// </summary>
    private static RewardGenerator Generator(WindowsFixture level)
    {
        var obj = new SceneObject("Rewards");
        obj.SetActive(false);
        var generator = obj.AddComponent<RewardGenerator>();
        level.Container.Inject(generator);
        obj.SetActive(true);
        level.Step();
        return generator;
    }

    private static void Fire(WindowsFixture level, Decision decision, SceneObject item)
    {
        switch (decision)
        {
            case Decision.ApprovedRight: level.Bus.Fire(new ItemApprovedRightSignal(item)); break;
            case Decision.ApprovedWrong: level.Bus.Fire(new ItemApprovedWrongSignal(item)); break;
            case Decision.ProhibitedRight: level.Bus.Fire(new ItemProhibitedRightSignal(item)); break;
            case Decision.ProhibitedWrong: level.Bus.Fire(new ItemProhibitedWrongSignal(item)); break;
        }
    }

    /// <summary>
    /// With no overlay the count is 0, so decisions that pay nothing need not have opened one.
    /// Inactive children are coins held in reserve or already landed.
    /// </summary>
    private static int CoinsInFlight(WindowsFixture level) =>
        level.Windows.Get<GoldRewardOverlay>()?.Transform.Children.Count(c => c.SceneObject.ActiveSelf && !c.IsDestroyed) ?? 0;

    /// <summary>
    /// A right approval pays 2 and a right prohibition 5, but a prohibited item pays nothing if one
    /// of its types is named "Dangerous". The lower-case row pays 5, which pins that the name is
    /// compared case-sensitively.
    /// </summary>
    [Theory]
    [InlineData(Decision.ApprovedRight, new[] { "Clothes" }, 2)]
    [InlineData(Decision.ApprovedRight, new[] { "Dangerous" }, 2)]
    [InlineData(Decision.ProhibitedRight, new[] { "Knife" }, 5)]
    [InlineData(Decision.ProhibitedRight, new[] { "Knife", "Dangerous" }, 0)]
    [InlineData(Decision.ProhibitedRight, new[] { "dangerous" }, 5)]
    [InlineData(Decision.ApprovedWrong, new[] { "Knife" }, 0)]
    [InlineData(Decision.ProhibitedWrong, new[] { "Clothes" }, 0)]
    public void Right_decisions_pay_coins_that_credit_gold_only_when_they_land(Decision decision, string[] types, int coins)
    {
        using var level = new WindowsFixture();
        level.Windows.Create<GoldCountOverlay>();
        Generator(level);
        var item = level.Item(types.Select(WindowsFixture.Type).ToArray());

        Fire(level, decision, item);
        Assert.Equal(coins, CoinsInFlight(level));
        Assert.Equal(0, level.State.Gold.Value);
        // Coins land from 1 s on, 0.2 s apart, so the last of five lands at 1.8 s, well within
        // this wait.
        level.StepSeconds(2.5f);
        Assert.Equal(coins, level.State.Gold.Value);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_first_reward_creates_the_overlay_and_later_rewards_reuse_it()
    {
        using var level = new WindowsFixture();
        level.Windows.Create<GoldCountOverlay>();
        Generator(level);
        Assert.Null(level.Windows.Get<GoldRewardOverlay>());

        level.Bus.Fire(new ItemApprovedRightSignal(level.Item()));
        var overlay = level.Windows.Get<GoldRewardOverlay>();
        level.Bus.Fire(new ItemProhibitedRightSignal(level.Item(WindowsFixture.Type("Knife"))));
        Assert.Same(overlay, level.Windows.Get<GoldRewardOverlay>());
        Assert.Single(((UiBuilder)level.Windows).CurrentWindows.OfType<GoldRewardOverlay>());
        // 2 for the approval and 5 for the prohibition; no time has passed between them, so none
        // has landed.
        Assert.Equal(7, CoinsInFlight(level));
    }

    [Fact]
    public void A_destroyed_generator_pays_nothing()
    {
        using var level = new WindowsFixture();
        level.Windows.Create<GoldCountOverlay>();
        Generator(level).SceneObject.Destroy();
        level.Step();
        level.Bus.Fire(new ItemApprovedRightSignal(level.Item()));
        Assert.Null(level.Windows.Get<GoldRewardOverlay>());
    }
}
