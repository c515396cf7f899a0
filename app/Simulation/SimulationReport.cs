namespace Vantrel.App.Simulation;

/// <summary>
/// What `--simulate` and `--merge` print for their runs: the per-level table, or the rows of the runs; then the
/// summary line, last on standard output after a table and on the error output after rows (so that the rows alone
/// make the file that a later merge reads). With a plot file, the balance is drawn into it as well.
/// </summary>
public static class SimulationReport
{
    /// <summary>Writes the report; false when the plot could not be saved (the reason is on the error output).</summary>
    public static bool Write(IReadOnlyList<RunResult> runs, ContentIdentity identity, TableFormat format, string summary,
        string? plot, TextWriter output, TextWriter error)
    {
        if (format == TableFormat.Runs)
        {
            RunRows.Write(output, runs, identity);
            error.WriteLine(summary);
        }
        else
        {
            SimulationTable.Write(output, runs, format);
            output.WriteLine(summary);
        }
        return plot is null || SavePlot(runs, plot, error);
    }

    private static bool SavePlot(IReadOnlyList<RunResult> runs, string path, TextWriter error)
    {
        try
        {
            if (!BalancePlot.Save(runs, path))
                error.WriteLine($"The plot's font (Fonts/DejaVuSans.ttf beside the app) is missing: '{path}' may show no text.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            error.WriteLine($"Cannot save the plot to '{path}': {e.Message}");
            return false;
        }
    }
}
