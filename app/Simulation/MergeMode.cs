using System.Globalization;

namespace Vantrel.App.Simulation;

/// <summary>
/// The `--merge FILE...` mode: reads the rows of runs that `--simulate N --format runs` wrote (on this machine or
/// others, one shard of seeds each) and prints the table one simulation over all those runs prints. Its last line
/// counts the runs and files instead of the aggregate speed, which the rows do not hold.
/// </summary>
public static class MergeMode
{
    /// <summary>Problems printed at most; the rest are counted.</summary>
    public const int MaxProblemsShown = 20;

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        var files = options.Merge ?? throw new ArgumentException("Not a merge.");
        var merged = RunRowsReader.Read(files);
        if (merged.Problems.Count > 0)
        {
            foreach (var problem in merged.Problems.Take(MaxProblemsShown)) error.WriteLine(problem);
            if (merged.Problems.Count > MaxProblemsShown)
                error.WriteLine($"... and {merged.Problems.Count - MaxProblemsShown} more problem(s).");
            error.WriteLine("Nothing was merged.");
            return 1;
        }
        var summary = string.Create(CultureInfo.InvariantCulture, $"{merged.Runs.Count} runs merged from {files.Count} file(s)");
        var identity = merged.Identity ?? new ContentIdentity(ContentIdentity.GameVersion, "");
        return SimulationReport.Write(merged.Runs, identity, options.Format ?? TableFormat.Text, summary, options.Plot, output, error) ? 0 : 1;
    }
}
