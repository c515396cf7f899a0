namespace Vantrel.App.Simulation;

/// <summary>How the table of a simulation is printed.</summary>
public enum TableFormat
{
    Text,
    Csv,
    Markdown,

    /// <summary>One CSV row per run and level, to merge later (<see cref="RunRows"/>).</summary>
    Runs,
}

/// <summary>
/// A batch of bot runs: <see cref="Runs"/> runs with the seeds <see cref="FirstSeed"/> onwards, each playing
/// <see cref="Levels"/> levels with the bot's accuracy, spread over <see cref="Threads"/> threads.
/// </summary>
public sealed record SimulationOptions(int Runs, int FirstSeed, float Accuracy, int Levels, int Threads, TableFormat Format)
{
    /// <summary>Levels a simulation plays when none are asked for: both of the game's levels.</summary>
    public const int DefaultLevels = 2;

    public static SimulationOptions From(AppOptions options)
    {
        var runs = options.Simulate ?? throw new ArgumentException("Not a simulation.");
        var processors = Environment.ProcessorCount;
        var threads = options.Threads is { } asked ? Math.Min(asked, Math.Min(runs, processors)) : DefaultThreads(runs, processors);
        return new SimulationOptions(runs, options.Seed, options.AutoplayAccuracy ?? 1f, options.Levels ?? DefaultLevels,
            Math.Max(1, threads), options.Format ?? TableFormat.Text);
    }

    /// <summary>
    /// The fewest threads, one per processor at most, that play the runs in as few rounds as the processors allow: 64
    /// runs on 15 processors take five rounds whether 13 or 15 threads play them, and 13 contend less for the machine.
    /// </summary>
    public static int DefaultThreads(int runs, int processors)
    {
        if (runs <= 0 || processors <= 0) return 1;
        var rounds = (runs + processors - 1) / processors;
        return (runs + rounds - 1) / rounds;
    }

    /// <summary>The command line of one run, as a player would type it.</summary>
    public AppOptions RunOptions(int run) => new()
    {
        Headless = true,
        Seed = unchecked(FirstSeed + run),
        AutoplayAccuracy = Accuracy,
        Levels = Levels,
    };
}
