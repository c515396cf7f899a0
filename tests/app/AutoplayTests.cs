/*
 * Plays whole levels headlessly through AutoplayRun with fixed seeds and judges them by the text
 * of the captured log, not by the state of game objects.
 */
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
        // The second Play starts a fresh session from seed 7, so a difference of a single
        // character in the whole printed text fails here.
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
}
