/*
 * Checks the simulation mode from three sides: Simulator called directly, SimulationOptions built
 * from parsed arguments, and the whole command through AppRunner.Run with its output captured. The
 * direct tests register the content types before they play, then compare results with a second way
 * of playing the same seeds. Table turns a list of results into one CSV string, so that two
 * simulations can be compared in a single assertion.
 */
using System.Globalization;
using Vantrel.App;
using Vantrel.App.Simulation;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class SimulationTests
{
    [Fact]
    public void The_same_runs_give_the_same_table_on_one_thread_and_on_three()
    {
        GameContentTypes.RegisterAll();
        var root = ContentStore.FindDefaultRoot();
        var options = new SimulationOptions(Runs: 3, FirstSeed: 5, Accuracy: 0.6f, Levels: 2, Threads: 1, Format: TableFormat.Csv);
        var sequential = Simulator.Run(options, root);
        // Only the thread count differs, so a difference in the tables would come from running in
        // parallel.
        var parallel = Simulator.Run(options with { Threads = 3 }, root);

        Assert.All(sequential, r => Assert.Null(r.Failure));
        Assert.Equal([5, 6, 7], sequential.Select(r => r.Seed));
        Assert.Equal(Table(sequential), Table(parallel));
        var rows = SimulationTable.Rows(sequential);
        Assert.Equal(["Level0", "Level1"], rows.Select(r => r[0]));
        Assert.All(rows, row =>
        {
            Assert.Equal("3", row[1]); // runs
            // Columns 2 to 5 count the plays by stars and must add up to the three runs, for
            // example 0 + 1 + 0 + 2.
            Assert.Equal(3, row[2..6].Sum(int.Parse)); // every play ends with 0 to 3 stars
        });
        // Makes sure that accuracy 0.6 led to at least one wrong decision; otherwise the
        // comparison would cover flawless play alone.
        Assert.Contains(sequential.SelectMany(r => r.Levels), l => l.WrongApprovals + l.WrongProhibitions > 0);
    }

    [Fact]
    public void A_run_plays_the_seed_it_is_given_like_the_single_headless_run()
    {
        GameContentTypes.RegisterAll();
        var options = new SimulationOptions(Runs: 1, FirstSeed: 2, Accuracy: 0.8f, Levels: 1, Threads: 1, Format: TableFormat.Text);
        // RunOptions(0) is the first run, so it plays FirstSeed itself, 2, the seed given to the
        // single run below.
        var run = Simulator.Play(options.RunOptions(0), ContentStore.FindDefaultRoot());

        using var single = new AutoplayRun(accuracy: 0.8f, seed: 2, levels: 1);
        Assert.True(single.PlayUntilFinished());
        var level = Assert.Single(run.Levels);
        // The single run has no result record here, so its mistakes are counted from its log
        // messages.
        Assert.Equal(single.Log.Messages().Count(m => m.Contains("Approved Wrong")), level.WrongApprovals);
        Assert.Equal(single.Log.Messages().Count(m => m.Contains("Prohibited Wrong")), level.WrongProhibitions);
        Assert.Equal(single.Host.Time.Time, run.GameSeconds, 3);
    }

    [Fact]
    public void The_mode_prints_the_table_and_last_the_aggregate_speed()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--simulate", "2", "--levels", "1", "--format", "markdown", "--content", ContentStore.FindDefaultRoot()], output, error);
        Assert.True(code == 0, error.ToString());
        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.StartsWith("| level | runs | 0 stars |", lines[0]);
        Assert.StartsWith("| Level0 | 2 |", lines[2]);
        // Times vary by machine, so the form alone is checked, as in "2 runs, 95.5 s of game time
        // in 1.25 s: 76x real time".
        Assert.Matches(@"^2 runs, \d+(\.\d)? s of game time in \d+\.\d\d s: \d+x real time$", lines[^1]);
        Assert.Equal("", error.ToString()); // no progress line when the error output is not a terminal
    }

    [Fact]
    public void Threads_are_capped_by_the_runs_and_the_processors()
    {
        // One run can occupy one thread, whatever number is asked for.
        Assert.Equal(1, SimulationOptions.From(AppOptions.Parse(["--simulate", "1", "--threads", "8"])).Threads);
        Assert.Equal(Math.Min(64, Environment.ProcessorCount),
            SimulationOptions.From(AppOptions.Parse(["--simulate", "64", "--threads", "1000"])).Threads);
        var defaults = SimulationOptions.From(AppOptions.Parse(["--simulate", "2", "--seed", "9"]));
        Assert.Equal((9, 1f, SimulationOptions.DefaultLevels, TableFormat.Text), (defaults.FirstSeed, defaults.Accuracy, defaults.Levels, defaults.Format));
    }

    [Fact]
    public void Threads_above_the_processors_are_capped_and_the_run_says_so()
    {
        // One more than the processors is the smallest request that triggers the notice. The
        // single run then lowers the result to 1: with 8 processors, 9 threads are asked for and
        // the message ends in "capped at 1 thread(s)".
        var asked = Environment.ProcessorCount + 1;
        var error = new StringWriter();
        Assert.Equal(0, AppRunner.Run(["--simulate", "1", "--levels", "1", "--threads", asked.ToString(CultureInfo.InvariantCulture)], new StringWriter(), error));
        Assert.Contains($"'--threads {asked}' is more than the {Environment.ProcessorCount} processors: capped at 1 thread(s).", error.ToString());
    }

    /// <summary>
    /// A round is one run on each thread, so the rounds are runs / threads, rounded up. 64 runs on
    /// 15 threads take 5 rounds; 13 threads still take 5 but 12 take 6, hence 13. 10 runs on 4
    /// threads take 3, and 3 threads would take 4, hence 4.
    /// </summary>
    [Theory]
    [InlineData(64, 15, 13)] // five rounds either way
    [InlineData(64, 16, 16)]
    [InlineData(30, 15, 15)]
    [InlineData(31, 15, 11)] // three rounds
    [InlineData(10, 4, 4)]
    [InlineData(1, 15, 1)]
    [InlineData(100, 1, 1)]
    public void By_default_the_fewest_threads_that_take_the_fewest_rounds_play(int runs, int processors, int threads) =>
        Assert.Equal(threads, SimulationOptions.DefaultThreads(runs, processors));

    private static string Table(IReadOnlyList<RunResult> results)
    {
        var output = new StringWriter();
        SimulationTable.Write(output, results, TableFormat.Csv);
        return output.ToString();
    }
}
