using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vantrel.Bench.Results;

/// <summary>
/// The markdown record of one benchmark run: when, on what machine and at which commit, then its tables. Written to
/// <c>bench/results/NAME.md</c>, replacing the previous run's, so that the figures live in one file per benchmark
/// (and their history in git) rather than in prose elsewhere.
/// </summary>
internal sealed class ResultsFile
{
    private readonly string _name;
    private readonly StringBuilder _text = new();

    public ResultsFile(string name, string title)
    {
        _name = name;
        _text.Append("# ").AppendLine(title).AppendLine();
        _text.Append(CultureInfo.InvariantCulture,
            $"Run {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC at commit `{Commit()}`; {Environment.ProcessorCount} processors{LoadAverage()}.")
            .AppendLine().AppendLine();
    }

    /// <summary>A paragraph of plain text.</summary>
    public ResultsFile Note(string text)
    {
        _text.AppendLine(text).AppendLine();
        return this;
    }

    /// <summary>A table: the header's cells, then one array of cells a row.</summary>
    public ResultsFile Table(IReadOnlyList<string> header, IEnumerable<IReadOnlyList<string>> rows)
    {
        Row(header);
        _text.Append('|');
        foreach (var _ in header) _text.Append(" --- |");
        _text.AppendLine();
        foreach (var row in rows) Row(row);
        _text.AppendLine();
        return this;
    }

    /// <summary>Writes the file and says where on <paramref name="output"/>; a folder that cannot be written is reported, not thrown.</summary>
    public void Save(TextWriter output)
    {
        var folder = Folder();
        var path = Path.Combine(folder, _name + ".md");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, _text.ToString());
            output.WriteLine($"Results written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"Results not written to {path}: {e.Message}");
        }
    }

    /// <summary>A number with a fixed count of decimals, the same on every machine.</summary>
    public static string Number(double value, int decimals = 1) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);

    /// <summary><c>bench/results</c> of the source tree this benchmark was built from, else beside the working directory.</summary>
    public static string Folder() =>
        SourceRoot() is { } root ? Path.Combine(root, "bench", "results") : Path.Combine(Directory.GetCurrentDirectory(), "bench-results");

    /// <summary>The source tree this benchmark was built from (the folder of <c>Vantrel.slnx</c>); null outside one.</summary>
    public static string? SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx"))) return dir.FullName;
        return null;
    }

    private void Row(IReadOnlyList<string> cells)
    {
        _text.Append('|');
        foreach (var cell in cells) _text.Append(' ').Append(cell.Replace("|", "\\|", StringComparison.Ordinal)).Append(" |");
        _text.AppendLine();
    }

    /// <summary>", load average A B C" where the system tells it (a software rasteriser and the physics share the processors with everything else).</summary>
    public static string LoadAverage()
    {
        const string file = "/proc/loadavg";
        if (!File.Exists(file)) return "";
        var fields = File.ReadAllText(file).Split(' ');
        return fields.Length >= 3 ? $", load average {fields[0]} {fields[1]} {fields[2]}" : "";
    }

    private static string Commit()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", "rev-parse --short HEAD")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(Folder())!,
            });
            if (git is null) return "unknown";
            var commit = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && commit.Length > 0 ? commit : "unknown";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "unknown";
        }
    }
}
