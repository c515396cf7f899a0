/*
 * Turns files of per-run rows back into runs, for merging shards of one simulation. Read passes
 * one State through the files in the order given, so duplicate runs and differing identities are
 * caught across files as well as within one. Each row is parsed by ReadRow, which either adds a
 * level to a run or returns the text of a problem, to which ReadLines adds the file and line.
 * Problems are collected rather than thrown, and reading goes on after most of them, so runs may
 * be incomplete whenever Problems is not empty.
 */
using System.Globalization;

namespace Vantrel.App.Simulation;

/// <summary>The runs read from files of per-run rows, ordered by accuracy setting and seed, or why they cannot be merged.</summary>
public sealed record MergedRuns(IReadOnlyList<RunResult> Runs, ContentIdentity? Identity, IReadOnlyList<string> Problems);

/// <summary>
/// Reads files written by `--simulate N --format runs`. Every problem names its file and line: a file that is not
/// such a table, a value that does not fit its column, rows of another version or content than the first row read,
/// a seed played twice at one accuracy setting, a run's levels out of order.
/// </summary>
public static class RunRowsReader
{
    public static MergedRuns Read(IReadOnlyList<string> files)
    {
        var state = new State();
        foreach (var file in files) ReadFile(file, state);
        // Sorting makes the result independent of the order in which the files were named. Levels
        // stay in play order, as ReadRow accepts them in no other.
        var runs = state.Runs.Values
            .OrderBy(r => r.Run.AccuracySetting).ThenBy(r => r.Run.Seed)
            .Select(r => r.Run with { Levels = r.Levels.ToArray() })
            .ToArray();
        return new MergedRuns(runs, state.Identity, state.Problems);
    }

    private sealed class State
    {
        /// <summary>
        /// Keyed by seed and setting together, so one seed may appear once at each accuracy
        /// setting.
        /// </summary>
        public readonly Dictionary<(int Seed, float Setting), Partial> Runs = new();
        public readonly List<string> Problems = new();
        public ContentIdentity? Identity;
        /// <summary>
        /// File and line of the row that set Identity, quoted when a later row disagrees with it.
        /// </summary>
        public string IdentityAt = "";
    }

    /// <summary>
    /// A run still being read: Run keeps an empty level list while Levels grows row by row, and
    /// Read joins the two at the end. At is the place of its first play, named when the run is
    /// repeated.
    /// </summary>
    private sealed record Partial(RunResult Run, List<LevelRecord> Levels, string At);

    private static void ReadFile(string file, State state)
    {
        if (Directory.Exists(file))
        {
            state.Problems.Add($"{file}: is a folder, not a file of runs");
            return;
        }
        IEnumerable<string> lines;
        try
        {
            // This opens the file, but the lines are read only as ReadLines enumerates them. A
            // read can therefore still fail halfway, which the second try below catches.
            lines = File.ReadLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            state.Problems.Add($"{file}: cannot be read: {e.Message}");
            return;
        }
        try
        {
            ReadLines(file, lines, state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.Problems.Add($"{file}: cannot be read: {e.Message}");
        }
    }

    private static void ReadLines(string file, IEnumerable<string> lines, State state)
    {
        var number = 0;
        // The run that the next row may continue. It starts as null for each file, so a run cannot
        // carry over from one file to the next.
        Partial? current = null;
        foreach (var line in lines)
        {
            number++;
            var at = $"{file}:{number}";
            if (number == 1)
            {
                if (line != RunRows.HeaderLine)
                {
                    state.Problems.Add($"{at}: not a table of simulation runs (written by --simulate N --format runs): " +
                                       $"the first line must be '{RunRows.HeaderLine}'");
                    return;
                }
                continue;
            }
            // Blank lines are skipped but still counted, so reported line numbers match the file.
            if (line.Length == 0) continue;
            var problem = ReadRow(line, at, state, ref current, out var otherIdentity);
            if (problem is null) continue;
            state.Problems.Add($"{at}: {problem}");
            // Without its bad row the run has a gap, so its later plays are reported too, until a
            // row with play 1 starts another run.
            current = null;
            if (otherIdentity) return; // every later row of the file would say the same
        }
        if (number == 0) state.Problems.Add($"{file}:1: not a table of simulation runs (written by --simulate N --format runs): the file is empty");
    }

    /// <summary>
    /// Returns null when the row was added, otherwise its problem without the place. The cells are
    /// checked before the identity, and the identity before the order of plays, so a malformed row
    /// never sets the identity the others are compared with.
    /// </summary>
    private static string? ReadRow(string line, string at, State state, ref Partial? current, out bool otherIdentity)
    {
        otherIdentity = false;
        var cells = CsvCell.Split(line);
        if (cells is null) return "a quoted value is not closed";
        if (cells.Count != RunRows.Header.Length) return $"expected {RunRows.Header.Length} values, got {cells.Count}";
        string? problem = null;
        var seed = Int(cells, 0, int.MinValue, int.MaxValue, ref problem);
        var setting = Float(cells, 1, 0f, 1f, ref problem);
        var play = Int(cells, 2, 1, AppOptions.MaxLevels, ref problem);
        var stars = Int(cells, 4, 0, int.MaxValue, ref problem); // the table counts more than three as three
        var gold = Int(cells, 5, int.MinValue, int.MaxValue, ref problem);
        var accuracy = Float(cells, 6, 0f, 1f, ref problem);
        var wrongApprovals = Int(cells, 7, 0, int.MaxValue, ref problem);
        var wrongProhibitions = Int(cells, 8, 0, int.MaxValue, ref problem);
        var explosions = Int(cells, 9, 0, int.MaxValue, ref problem);
        var arrests = Int(cells, 10, 0, int.MaxValue, ref problem);
        var duration = Float(cells, 11, 0f, float.MaxValue, ref problem);
        if (problem is not null) return problem;
        if (cells[3].Length == 0) return "the level has no name";

        var identity = new ContentIdentity(cells[12], cells[13]);
        // The first well-formed row of all the files sets the identity, even if its play number is
        // then refused.
        if (state.Identity is null)
        {
            state.Identity = identity;
            state.IdentityAt = at;
        }
        else if (identity != state.Identity)
        {
            otherIdentity = true;
            return identity.Version != state.Identity.Version
                ? $"played by version '{identity.Version}', but {state.IdentityAt} by '{state.Identity.Version}': rows of different versions cannot be merged"
                : $"played on content '{identity.Content}', but {state.IdentityAt} on '{state.Identity.Content}': rows of different content cannot be merged";
        }

        var key = (seed, setting);
        if (play == 1)
        {
            // Returning before current is replaced leaves the run already stored untouched.
            if (state.Runs.TryGetValue(key, out var first))
                return $"seed {cells[0]} at accuracy setting {cells[1]} is repeated (first at {first.At})";
            // The rows hold neither game time nor failures, so a merged run has 0 seconds and no
            // failure.
            current = new Partial(new RunResult(seed, setting, [], 0, null), new List<LevelRecord>(), at);
            state.Runs[key] = current;
        }
        else if (current is null || current.Run.Seed != seed || current.Run.AccuracySetting != setting || current.Levels.Count != play - 1)
            return $"play {cells[2]} of seed {cells[0]} does not follow play {play - 1} of the same run";
        current.Levels.Add(new LevelRecord(cells[3], stars, gold, accuracy, wrongApprovals, wrongProhibitions, explosions, arrests, duration));
        return null;
    }

    /// <summary>The whole number of a column; when it does not fit, the first problem of the row is kept.</summary>
    private static int Int(List<string> cells, int column, int min, int max, ref string? problem)
    {
        // Only digits with an optional leading sign pass; spaces, decimals and group separators do
        // not, nor does a number too large for an int.
        if (int.TryParse(cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        problem ??= $"'{RunRows.Header[column]}' must be a whole number{Bounds(min, max)}, got '{cells[column]}'";
        return 0;
    }

    /// <summary>The number of a column; when it does not fit, the first problem of the row is kept.</summary>
    private static float Float(List<string> cells, int column, float min, float max, ref string? problem)
    {
        // NaN parses but fails both comparisons, and infinity exceeds even float.MaxValue, so
        // neither gets through.
        if (float.TryParse(cells[column], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        var upper = max == float.MaxValue ? " up" : $" to {max.ToString(CultureInfo.InvariantCulture)}";
        problem ??= $"'{RunRows.Header[column]}' must be a number from {min.ToString(CultureInfo.InvariantCulture)}{upper}, got '{cells[column]}'";
        return 0;
    }

    /// <summary>
    /// Words the range for the message, leaving out limits that are just those of int: 0 to
    /// int.MaxValue gives " from 0 up", and the full range gives nothing.
    /// </summary>
    private static string Bounds(int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => "",
        (_, int.MaxValue) => $" from {min} up",
        _ => $" from {min} to {max}",
    };
}
