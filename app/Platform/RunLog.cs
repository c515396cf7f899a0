using System.Text;

namespace Vantrel.App.Platform;

/// <summary>
/// Where a run's full log goes: standard output (headless, and --log -), the file --log names, or, by default in
/// the window, a new file in the user's log folder, of which the last <see cref="KeptRuns"/> are kept.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>Log files of past runs kept in the log folder, this run's included.</summary>
    public const int KeptRuns = 10;

    public const string FilePrefix = "vantrel-";
    public const string FileExtension = ".log";

    private readonly bool _ownsWriter;

    private RunLog(TextWriter writer, string? path, bool ownsWriter)
    {
        Writer = writer;
        Path = path;
        _ownsWriter = ownsWriter;
    }

    /// <summary>Where the lines go.</summary>
    public TextWriter Writer { get; }

    /// <summary>The log file's full path; null when the log goes to standard output.</summary>
    public string? Path { get; }

    /// <summary>
    /// Opens the log that <paramref name="option"/> (--log: a file, "-" for standard output, null for the default)
    /// asks for; the default is <paramref name="folder"/>'s new file, or standard output without a folder. A file
    /// that cannot be written is an error (null, with the reason on <paramref name="error"/>) when named, and a
    /// warning that sends the log to standard output when it was the default.
    /// </summary>
    public static RunLog? Open(string? option, string? folder, TextWriter output, TextWriter error)
    {
        if (option == "-") return new RunLog(output, null, ownsWriter: false);
        if (option is not null)
        {
            if (TryOpenFile(option, out var named, out var problem)) return named;
            error.WriteLine($"Cannot write the log to '{option}': {problem}");
            return null;
        }
        if (folder is null)
        {
            error.WriteLine("Warning: there is no folder for the log (no home folder); it goes to standard output.");
            return new RunLog(output, null, ownsWriter: false);
        }
        string path;
        try
        {
            path = RecentFiles.NewPath(folder, FilePrefix, FileExtension, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Warning: cannot make the log folder '{folder}': {e.Message} The log goes to standard output.");
            return new RunLog(output, null, ownsWriter: false);
        }
        if (!TryOpenFile(path, out var log, out var why))
        {
            error.WriteLine($"Warning: cannot write the log to '{path}': {why} It goes to standard output.");
            return new RunLog(output, null, ownsWriter: false);
        }
        RecentFiles.Prune(folder, FilePrefix, FileExtension, KeptRuns);
        return log;
    }

    private static bool TryOpenFile(string path, out RunLog? log, out string? problem)
    {
        log = null;
        problem = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 16 * 1024);
            log = new RunLog(new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)), full, ownsWriter: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        if (_ownsWriter) Writer.Dispose();
        else Writer.Flush();
    }
}
