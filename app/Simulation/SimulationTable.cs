/*
 * Turns the results of a batch of bot runs into one table row per level and prints it in one of
 * three layouts. Rows does the arithmetic: it gathers the plays by level name across the runs,
 * then reduces each group to formatted strings. Write calls it once and only joins, quotes or pads
 * those strings, so the figures are the same in each layout. No state is kept between calls.
 */
using System.Globalization;

namespace Vantrel.App.Simulation;

/// <summary>
/// The per-level table of a simulation: plays, star counts, gold earned, accuracy, wrong decisions, explosions,
/// arrests and duration, as aligned text, CSV or Markdown. Levels appear in the order they were first played.
/// </summary>
public static class SimulationTable
{
    /// <summary>
    /// Cells are matched to these names by position alone, so a column added, removed or moved here
    /// needs the same change in the row built by Rows.
    /// </summary>
    private static readonly string[] Header =
    [
        "level", "runs", "0 stars", "1 star", "2 stars", "3 stars", "gold mean", "gold min", "gold max", "accuracy mean",
        "wrong approvals mean", "wrong prohibitions mean", "explosions", "arrests", "duration mean (s)",
    ];

    public static IReadOnlyList<string[]> Rows(IReadOnlyList<RunResult> results)
    {
        // Keeps the first-seen order explicitly, since a Dictionary promises no enumeration order.
        var order = new List<string>();
        var byLevel = new Dictionary<string, List<LevelRecord>>();
        foreach (var run in results)
        {
            foreach (var level in run.Levels)
            {
                if (!byLevel.TryGetValue(level.Level, out var list))
                {
                    // A list is created only when a play is about to go into it, so no group is
                    // empty and Average, Min and Max below cannot throw. A run without levels adds
                    // nothing.
                    byLevel[level.Level] = list = new List<LevelRecord>();
                    order.Add(level.Level);
                }
                list.Add(level);
            }
        }
        var rows = new List<string[]>();
        foreach (var name in order)
        {
            var plays = byLevel[name];
            var stars = new int[4];
            // Clamping keeps the index inside the four counters: 5 stars would count as 3, and -1
            // as 0, so the four counts add up to the plays.
            foreach (var p in plays) stars[Math.Clamp(p.Stars, 0, 3)]++;
            rows.Add(
            [
                name,
                Number(plays.Count),
                Number(stars[0]), Number(stars[1]), Number(stars[2]), Number(stars[3]),
                Number(plays.Average(p => (double)p.Gold), "0.0"),
                Number(plays.Min(p => p.Gold)),
                Number(plays.Max(p => p.Gold)),
                Number(plays.Average(p => (double)p.Accuracy), "0.000"),
                Number(plays.Average(p => (double)p.WrongApprovals), "0.00"),
                Number(plays.Average(p => (double)p.WrongProhibitions), "0.00"),
                Number(plays.Sum(p => p.Explosions)),
                Number(plays.Sum(p => p.Arrests)),
                Number(plays.Average(p => (double)p.Duration), "0.0"),
            ]);
        }
        return rows;
    }

    /// <summary>Writes the table as text, CSV or Markdown (not <see cref="TableFormat.Runs"/>: see <see cref="RunRows"/>).</summary>
    public static void Write(TextWriter output, IReadOnlyList<RunResult> results, TableFormat format)
    {
        if (format == TableFormat.Runs) throw new ArgumentException("Per-run rows are written by RunRows.", nameof(format));
        var rows = Rows(results);
        switch (format)
        {
            case TableFormat.Csv:
                output.WriteLine(string.Join(',', Header));
                foreach (var row in rows) output.WriteLine(string.Join(',', row.Select(CsvCell.Quote)));
                break;
            case TableFormat.Markdown:
                output.WriteLine("| " + string.Join(" | ", Header) + " |");
                output.WriteLine("|" + string.Join("|", Header.Select((_, i) => i == 0 ? "---" : "---:")) + "|");
                foreach (var row in rows) output.WriteLine("| " + string.Join(" | ", row) + " |");
                break;
            default:
                // Appending the header's own length gives Max a value even when there are no rows.
                // With names of 6 and 9 characters under "level" (5), the column is 9 wide.
                var widths = Header.Select((h, i) => rows.Select(r => r[i].Length).Append(h.Length).Max()).ToArray();
                output.WriteLine(Aligned(Header, widths));
                foreach (var row in rows) output.WriteLine(Aligned(row, widths));
                break;
        }
    }

    private static string Aligned(string[] cells, int[] widths) =>
        string.Join("  ", cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))).TrimEnd();

    private static string Number(double value, string format = "0") => value.ToString(format, CultureInfo.InvariantCulture);
}
