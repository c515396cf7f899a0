/*
 * Opens run logs in a temporary folder and checks where each one writes, how many old logs remain,
 * and what is reported when a place can't be used. RunLog.Open gets its output and error writers
 * from the test, so warnings and errors are read back as text. Dispose removes the folder after
 * each case.
 */
using Vantrel.App.Platform;
using Xunit;

namespace Vantrel.Tests.App.Platform;

public sealed class RunLogTests : IDisposable
{
    /// <summary>
    /// Only a path: tests that need the folder beforehand create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"vantrel-logs-{Guid.NewGuid():N}");

    [Fact]
    public void Each_run_writes_a_new_file_and_the_last_ten_are_kept()
    {
        Directory.CreateDirectory(_folder);
        for (var i = 0; i < 12; i++)
        {
            // File 10 carries the same date digits as file 0, and 11 the same as 1, so order by
            // name differs from order by write time, and the write time must decide which files
            // are oldest.
            var old = Path.Combine(_folder, $"{RunLog.FilePrefix}2020010{i % 10}-00000{i}{RunLog.FileExtension}");
            File.WriteAllText(old, "old");
            File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1).AddHours(i));
        }
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a log");
        var error = new StringWriter();
        using (var log = RunLog.Open(null, _folder, TextWriter.Null, error)!)
        {
            Assert.StartsWith(Path.Combine(_folder, RunLog.FilePrefix), log.Path);
            log.Writer.WriteLine("this run");
        }
        var logs = Directory.GetFiles(_folder, "*" + RunLog.FileExtension);
        // Twelve old logs and the new one make 13. Ten stay, so files 0, 1 and 2 go.
        Assert.Equal(RunLog.KeptRuns, logs.Length);
        Assert.Contains(logs, f => File.ReadAllText(f) == "this run" + Environment.NewLine);
        Assert.DoesNotContain(logs, f => f.EndsWith("000000.log") || f.EndsWith("000001.log") || f.EndsWith("000002.log")); // the oldest three went
        Assert.True(File.Exists(Path.Combine(_folder, "notes.txt")));
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_dash_logs_to_standard_output_a_named_file_that_cannot_be_written_is_an_error_and_no_folder_is_a_warning()
    {
        var output = new StringWriter();
        using (var log = RunLog.Open("-", _folder, output, TextWriter.Null)!)
        {
            Assert.Null(log.Path);
            Assert.Same(output, log.Writer);
        }

        var error = new StringWriter();
        // "file" is created as an ordinary file, so no log can be placed beneath it, whatever the
        // user's permissions.
        var blocked = Path.Combine(_folder, "file", "run.log");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "file"), "a file where a folder would be");
        Assert.Null(RunLog.Open(blocked, null, output, error));
        Assert.StartsWith($"Cannot write the log to '{blocked}': ", error.ToString());

        var warning = new StringWriter();
        // With neither a name nor a folder, logging goes on to the given output and only a warning
        // is printed, unlike the named file above, which gives null.
        using (var fallback = RunLog.Open(null, null, output, warning)!) Assert.Same(output, fallback.Writer);
        Assert.StartsWith("Warning: there is no folder for the log", warning.ToString());

        var named = Path.Combine(_folder, "named.log");
        using (var log = RunLog.Open(named, null, output, error)!) log.Writer.Write("kept");
        Assert.Equal("kept", File.ReadAllText(named));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
