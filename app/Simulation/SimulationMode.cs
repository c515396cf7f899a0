using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;

namespace Vantrel.App.Simulation;

/// <summary>
/// The `--simulate N` mode: plays N bot runs in parallel, prints the per-level table (or the rows of the runs,
/// `--format runs`) and, last, the runs, the game time, the wall time and the aggregate speed. A progress line is kept on the error output while it is a terminal.
/// </summary>
public static class SimulationMode
{
    public static int Run(AppOptions appOptions, string root, TextWriter output, TextWriter error)
    {
        var options = SimulationOptions.From(appOptions);
        if (appOptions.Threads is { } asked && asked > options.Threads)
        {
            var bound = asked > Environment.ProcessorCount ? $"the {Environment.ProcessorCount} processors" : $"the {options.Runs} run(s)";
            error.WriteLine($"'--threads {asked}' is more than {bound}: capped at {options.Threads} thread(s).");
        }
        // Checked once for all the runs, which then skip the check.
        if (GameSession.CheckBuildList(root) is { Count: > 0 } problems)
        {
            foreach (var problem in problems) error.WriteLine(problem);
            error.WriteLine(GameSession.BrokenAtStart);
            return ExitCodes.ContentFailure;
        }
        var identity = ContentIdentity.Of(root); // before the runs: the content they start from
        var showProgress = ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected;
        var start = Stopwatch.GetTimestamp();
        Action<int>? progress = showProgress
            ? done => error.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r{done}/{options.Runs} runs on {options.Threads} thread(s), {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s "))
            : null;
        var results = Simulator.Run(options, root, progress);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (showProgress) error.Write("\r\u001b[K");

        var gameSeconds = results.Sum(r => r.GameSeconds);
        var summary = $"{options.Runs.ToString(CultureInfo.InvariantCulture)} runs, {RealTimeFactor.Describe(gameSeconds, wall)}";
        var plotted = SimulationReport.Write(results, identity, options.Format, summary, appOptions.Plot, output, error);
        var failed = 0;
        foreach (var run in results)
        {
            if (run.Failure is null) continue;
            failed++;
            error.WriteLine($"Run with seed {run.Seed.ToString(CultureInfo.InvariantCulture)} failed: {run.Failure}");
        }
        return failed == 0 && plotted ? 0 : 1;
    }
}
