using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_a_level_to_its_end_through_the_fingers_and_the_same_seed_prints_the_same_log()
    {
        string Play()
        {
            using var run = new AutoplayRun(seed: 7);
            Assert.True(run.PlayUntilFinished(), "the level did not end:\n" + run.OutputTail());
            Assert.Empty(run.Log.Messages(LogLevel.Error));
            return run.Output.ToString();
        }

        var first = Play();
        Assert.Contains("Approved Right", first);
        Assert.Contains("Prohibited Right", first);
        Assert.DoesNotContain("Wrong", first);
        Assert.Contains("Stars COunt 3", first); // the level's item count lets a perfect run pass every threshold
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_careless_bot_makes_wrong_decisions_that_open_warnings()
    {
        using var run = new AutoplayRun(accuracy: 0.5f, seed: 3);
        Assert.True(run.PlayUntilFinished(), "the level did not end:\n" + run.Output);
        var log = run.Output.ToString();
        Assert.Matches("Approved Wrong|Prohibited Wrong", log);
    }

    /// <summary>
    /// Long runs that once stopped for good: an item came to rest under the help window, the bot clicked the window's
    /// close button and, in the same frame, pressed the next item with the same finger, so the click never completed.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 14)]
    [InlineData(7, 0.8f, 10)]
    [InlineData(1, 0.5f, 14)]
    public void A_window_over_an_item_is_closed_and_the_run_goes_on(int seed, float accuracy, int levels)
    {
        using var run = new AutoplayRun(accuracy, seed, levels);
        Assert.True(run.PlayUntilFinished(maxSeconds: levels * 60f), $"the run stopped before {levels} levels:\n" + run.OutputTail());
        Assert.Equal(levels, run.Session.Levels.CompletedLevels);
    }
}
