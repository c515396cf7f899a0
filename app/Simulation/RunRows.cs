using System.Globalization;

namespace Vantrel.App.Simulation;

/// <summary>
/// The per-run rows of a simulation (`--format runs`): one CSV row per run and completed level, each carrying the
/// game's version and the content's hash, so that shards played apart can be merged into one table.
/// </summary>
public static class RunRows
{
    public static readonly string[] Header =
    [
        "seed", "accuracy setting", "play", "level", "stars", "gold", "accuracy", "wrong approvals", "wrong prohibitions",
        "explosions", "arrests", "duration (s)", "version", "content",
    ];

    public static readonly string HeaderLine = string.Join(',', Header);

    /// <summary>Writes the header and the rows of every run in the given order; "play" counts a run's levels from 1.</summary>
    public static void Write(TextWriter output, IEnumerable<RunResult> runs, ContentIdentity identity)
    {
        output.WriteLine(HeaderLine);
        foreach (var run in runs)
        {
            for (var i = 0; i < run.Levels.Count; i++)
            {
                var l = run.Levels[i];
                string[] cells =
                [
                    Int(run.Seed), Float(run.AccuracySetting), Int(i + 1), l.Level, Int(l.Stars), Int(l.Gold), Float(l.Accuracy),
                    Int(l.WrongApprovals), Int(l.WrongProhibitions), Int(l.Explosions), Int(l.Arrests), Float(l.Duration),
                    identity.Version, identity.Content,
                ];
                output.WriteLine(string.Join(',', cells.Select(CsvCell.Quote)));
            }
        }
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same float, so a merged table equals the one played.</summary>
    private static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
