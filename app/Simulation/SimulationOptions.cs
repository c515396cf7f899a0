namespace Vantrel.App.Simulation;

/// <summary>How the table of a simulation is printed.</summary>
public enum TableFormat
{
    Text,
    Csv,
    Markdown,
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
        var threads = Math.Min(options.Threads ?? Environment.ProcessorCount, Math.Min(runs, Environment.ProcessorCount));
        return new SimulationOptions(runs, options.Seed, options.AutoplayAccuracy ?? 1f, options.Levels ?? DefaultLevels,
            Math.Max(1, threads), options.Format ?? TableFormat.Text);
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
