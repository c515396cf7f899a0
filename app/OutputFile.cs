namespace Vantrel.App;

/// <summary>Checks, before any work starts, that a file asked for (a screenshot, a plot) can be written.</summary>
public static class OutputFile
{
    /// <summary>Why the file cannot be written (its folder cannot be made, it is a folder, no write access), or null.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
