namespace Vantrel.App.Simulation;

/// <summary>
/// What `--simulate` and `--merge` print for their runs: the per-level table, or the rows of the runs; then the
/// summary line, last on standard output after a table and on the error output after rows (so that the rows alone
/// make the file that a later merge reads).
/// </summary>
public static class SimulationReport
{
    public static void Write(IReadOnlyList<RunResult> runs, ContentIdentity identity, TableFormat format, string summary,
        TextWriter output, TextWriter error)
    {
        if (format == TableFormat.Runs)
        {
            RunRows.Write(output, runs, identity);
            error.WriteLine(summary);
            return;
        }
        SimulationTable.Write(output, runs, format);
        output.WriteLine(summary);
    }
}
