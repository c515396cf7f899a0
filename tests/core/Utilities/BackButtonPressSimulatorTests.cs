/*
 * Checks how back-button simulators compete for one press through the static CurrentMaxPriority,
 * which rests at -1. Clicks builds a button and a simulator for each priority, runs a frame to
 * start them, plants a claim, optionally presses back and returns the click counts. The static
 * field outlives a single test, so Clicks resets it before building anything.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class BackButtonPressSimulatorTests
{
    /// <summary>Simulators of the given priorities, created in order; returns each one's click count.</summary>
    private static int[] Clicks(HostFixture f, int[] priorities, bool press, int frames = 1, int staleClaim = -1)
    {
        BackButtonPressSimulator.CurrentMaxPriority = -1;
        var clicks = new int[priorities.Length];
        for (var i = 0; i < priorities.Length; i++)
        {
            // Each handler needs its own copy: the loop variable itself would equal
            // priorities.Length by the time a click arrives, and the increment would fall outside
            // the array.
            var index = i;
            var obj = new SceneObject($"back {i}");
            var button = obj.AddComponent<Button>();
            button.Clicked += () => clicks[index]++;
            obj.AddComponent<BackButtonPressSimulator>().With("_priority", priorities[i]).With("_button", button);
        }
        f.Step(); // starts the simulators
        BackButtonPressSimulator.CurrentMaxPriority = staleClaim; // left by a simulator that went away before its late phase
        if (press) f.Host.Fingers.PressBack();
        f.Step(frames);
        return clicks;
    }

    [Theory]
    [InlineData(new[] { 0, 3, 7 }, new[] { 0, 0, 1 }, 0)]
    [InlineData(new[] { 7, 3, 0 }, new[] { 1, 0, 0 }, 0)]
    [InlineData(new[] { 2, 2 }, new[] { 1, 0 }, 1)]
    [InlineData(new[] { 2, 2, 5 }, new[] { 0, 0, 1 }, 1)]
    public void A_back_press_clicks_exactly_the_highest_priority(int[] priorities, int[] expectedClicks, int samePriorityErrors)
    {
        using var f = new HostFixture();
        // Running three frames lets a repeated click or a repeated error show up in the counts. In
        // { 2, 2 } the simulator created first wins the tie; in { 2, 2, 5 } the tie is still
        // reported once, though neither of the two is clicked.
        Assert.Equal(expectedClicks, Clicks(f, priorities, press: true, frames: 3));
        Assert.Equal(samePriorityErrors, f.LogSink.Count("Same priority!"));
        Assert.Equal(samePriorityErrors, f.Host.Log.ErrorCount);
        Assert.Equal(-1, BackButtonPressSimulator.CurrentMaxPriority);
    }

    [Fact]
    public void Without_a_press_nothing_is_clicked_and_a_negative_priority_is_reported_not_clicked()
    {
        using var f = new HostFixture();
        Assert.Equal(new[] { 0, 0 }, Clicks(f, [0, 4], press: false, frames: 10));

        using var g = new HostFixture();
        Assert.Equal(new[] { 0 }, Clicks(g, [-1], press: false, frames: 10));
        Assert.Equal(1, g.LogSink.Count("Back-button priority -1 is below 0; this simulator never clicks."));
    }

    [Theory]
    [InlineData(true, new[] { 0, 1 })] // a later press still reaches the highest simulator present
    [InlineData(false, new[] { 0, 0 })] // and a simulator of the stale priority does not click on its own
    public void A_claim_left_by_a_simulator_that_went_away_does_not_outlive_its_frame(bool press, int[] expectedClicks)
    {
        using var f = new HostFixture();
        // With a press the leftover claim is 10, above every priority present, and the simulator
        // of 9 must still get its click. Without a press the claim is exactly 9, equal to that
        // simulator's own priority, and must not set it off.
        Assert.Equal(expectedClicks, Clicks(f, [0, 9], press, frames: 3, staleClaim: 9 + (press ? 1 : 0)));
        Assert.Equal(-1, BackButtonPressSimulator.CurrentMaxPriority);
    }
}
