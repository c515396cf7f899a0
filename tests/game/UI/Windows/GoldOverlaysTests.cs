/*
 * Checks the flight of reward coins from an item's screen point to the gold counter, and the gold
 * they credit on landing. SpawnGold puts coins under GoldRewardOverlay, the fixture moves time on
 * by frames or seconds, and the tests then read the state's gold, the counter's label and the
 * overlay's children. Coins are reused: an inactive child is one in reserve or one that has
 * landed, so only active children count as flying.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Tests.Core.Audio;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class GoldOverlaysTests
{
    private static Text Label(GoldCountOverlay counter) => counter.GetComponentInChildren<Text>()!;

    private static int Coins(GoldRewardOverlay overlay) =>
        overlay.Transform.Children.Count(c => c.SceneObject.ActiveSelf && !c.IsDestroyed);

    /// <summary>
    /// The counter is opened along with the overlay because its GoldDestination is where the coins
    /// fly to.
    /// </summary>
    private static GoldRewardOverlay OpenGoldWindows(WindowsFixture level)
    {
        level.Windows.Create<GoldCountOverlay>();
        return level.Windows.Create<GoldRewardOverlay>();
    }

    [Fact]
    public void Three_coins_credit_one_gold_each_at_one_second_and_then_every_fifth_of_a_second()
    {
        using var level = new WindowsFixture();
        level.State.Gold.Value = 7;
        var counter = level.Windows.Create<GoldCountOverlay>();
        var reward = Extensions.GetOrCreateWindow<GoldRewardOverlay>(level.Windows);
        level.Step();
        Assert.Equal("7", Label(counter).Value);

        reward.SpawnGold(3, Vector3.Zero);
        Assert.Equal(3, Coins(reward));
        // Pairs of frame and gold, at 60 frames a second: coins land at 1 s, 1.2 s and 1.4 s,
        // which are frames 60, 72 and 84. The frame just before each landing is checked too, so a
        // coin that pays early fails.
        var expected = new[] { (59, 7), (60, 8), (71, 8), (72, 9), (83, 9), (84, 10) };
        var frame = 0;
        foreach (var (at, gold) in expected)
        {
            // The frames in the table count from the spawn, so only the difference from the last
            // one is stepped.
            level.Step(at - frame);
            frame = at;
            Assert.Equal(gold, level.State.Gold.Value);
            Assert.Equal(gold.ToString(), Label(counter).Value);
        }
        // The last coin has paid by frame 84; it is checked as gone one frame later.
        level.Step();
        Assert.Equal(0, Coins(reward));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void Coins_start_scattered_around_the_items_screen_point_and_arc_down_the_screen()
    {
        using var level = new WindowsFixture();
        var reward = OpenGoldWindows(level);
        level.Step();
        // The camera looks down -z from (0, 0, 10): the world origin is the centre of the 1280 x 720 screen.
        reward.SpawnGold(10, Vector3.Zero);
        var centre = new Vector2(640, 360);
        var coins = reward.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        var starts = coins.Select(c => new Vector2(c.Position.X, c.Position.Y)).ToList();
        // The scatter radius is 24 pixels; the extra thousandth allows for float rounding.
        Assert.All(starts, p => Assert.InRange(Vector2.Distance(p, centre), 0f, 24.001f));

        // On the way the arc bows down the screen (y grows downwards), below the straight path to the counter.
        level.StepSeconds(0.5f);
        var target = level.Windows.Get<GoldCountOverlay>()!.GoldDestination;
        for (var i = 0; i < coins.Count; i++)
        {
            var p = coins[i].Position;
            // The share of the horizontal way covered so far. The straight path's height at that
            // share is what the coin must be below; for example, halfway across it must be past
            // the midpoint of the two heights.
            var along = (p.X - starts[i].X) / (target.X - starts[i].X);
            Assert.True(p.Y > starts[i].Y + (target.Y - starts[i].Y) * along, $"coin {i} at {p}");
        }
    }

    [Fact]
    public void No_coins_pay_nothing_and_rewards_in_quick_succession_fly_together()
    {
        using var level = new WindowsFixture();
        var reward = OpenGoldWindows(level);
        reward.SpawnGold(0, Vector3.Zero);
        Assert.Equal(0, Coins(reward));

        reward.SpawnGold(2, Vector3.Zero);
        level.Step(5);
        reward.SpawnGold(5, new Vector3(2, 1, 0));
        Assert.Equal(7, Coins(reward));
        level.StepSeconds(1.1f);
        // One coin of each reward: the first lands at frame 60 and the second reward's, spawned 5
        // frames later, at frame 65. The first reward's second coin is due only at frame 72, just
        // after this point.
        Assert.Equal(2, level.State.Gold.Value); // both first coins have landed
        level.StepSeconds(1f);
        Assert.Equal(7, level.State.Gold.Value);
        Assert.Equal(0, Coins(reward));
    }

    [Fact]
    public void Coins_in_flight_when_the_overlay_goes_pay_nothing()
    {
        using var level = new WindowsFixture();
        var reward = OpenGoldWindows(level);
        reward.SpawnGold(3, Vector3.Zero);
        // Half a second is before the first landing at 1 s, so all three coins are still flying
        // when the overlay goes. The wait that follows runs past the 1.4 s at which the last would
        // have paid.
        level.StepSeconds(0.5f);
        reward.SceneObject.Destroy();
        level.StepSeconds(2f);
        Assert.Equal(0, level.State.Gold.Value);
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// Uses the same centre and radius as the scatter test: a reused coin must start at the item
    /// again, not at the counter where it last landed.
    /// </summary>
    private static bool OverItem(Transform coin) =>
        Vector2.Distance(new Vector2(coin.Position.X, coin.Position.Y), new Vector2(640, 360)) <= 24.001f;

    [Fact]
    public void Landed_coins_fly_again_for_later_rewards_ringing_and_paying_like_fresh_ones()
    {
        using var level = new WindowsFixture();
        var device = new RecordingAudioDevice();
        level.Host.Audio.SetDevice(device);
        var reward = OpenGoldWindows(level);
        level.Step();
        // The coins copied ahead wait inactive and silent.
        const int reserved = GoldRewardOverlay.ReservedCoins;
        Assert.Equal(reserved, reward.Transform.Children.Count);
        Assert.Equal(0, Coins(reward));
        Assert.All(reward.Transform.Children, coin => Assert.False(coin.Exists())); // absent, as no coin is yet
        Assert.Empty(device.Plays);
        reward.SpawnGold(3, Vector3.Zero);
        // All three coins have landed by 1.4 s, so the rewards that follow can be served by reused
        // ones.
        level.StepSeconds(2f);

        // The same coins again, each placed over the item and made the last child, as fresh copies would be.
        for (var i = 0; i < 3; i++)
        {
            reward.SpawnGold(2, Vector3.Zero);
            var children = reward.Transform.Children;
            // The coins just spawned are looked for at the end of the child list, so a reused coin
            // left at its old place among the children fails here.
            Assert.All(children.Skip(children.Count - 2), coin => Assert.True(coin.SceneObject.ActiveSelf && OverItem(coin)));
            level.StepSeconds(2f);
        }
        Assert.Equal(reserved, reward.Transform.Children.Count);
        // 3 coins from the first reward and 2 from each of the three later ones.
        Assert.Equal(9, device.Plays.Count);

        // More at once than were copied ahead: the rest are fresh copies, and all stay for later rewards.
        reward.SpawnGold(reserved + 5, Vector3.Zero);
        level.Step();
        Assert.Equal(reserved + 5, Coins(reward));
        Assert.Equal(9, device.Plays.Count); // a coin rings as it lands
        // The n-th coin lands at 1 + 0.2 × (n - 1) seconds, so 12 s is enough for 56 coins. If
        // ReservedCoins is raised above 51, this wait must grow with it.
        level.StepSeconds(12f);
        Assert.Equal(9 + reserved + 5, device.Plays.Count);
        Assert.Equal(9 + reserved + 5, level.State.Gold.Value);
        Assert.Equal(0, Coins(reward));
        // The five extra copies join the reserve, so the child count stays at the highest number
        // that flew at once.
        Assert.Equal(reserved + 5, reward.Transform.Children.Count);
        // Landed coins count as gone, as destroyed ones would: no presence, no find by type.
        Assert.All(reward.Transform.Children, coin => Assert.False(coin.Exists()));
        Assert.Null(reward.GetComponentInChildren<AudioSource>(includeInactive: true));
        Assert.Empty(level.Errors);
    }
}
