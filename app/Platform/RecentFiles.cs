using System.Globalization;

namespace Vantrel.App.Platform;

/// <summary>Files a run leaves for the user (logs, crash replays), named by their time and kept to a number.</summary>
public static class RecentFiles
{
    /// <summary>
    /// A new file's path in <paramref name="folder"/> (made if missing): <paramref name="prefix"/>, the UTC time to
    /// the second and <paramref name="extension"/>, with "-2", "-3"... when runs start within the same second.
    /// </summary>
    public static string NewPath(string folder, string prefix, string extension, DateTime utcNow)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.Combine(folder, prefix + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + extension;
        for (var n = 2; File.Exists(path); n++) path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{extension}");
        return path;
    }

    /// <summary>
    /// Deletes all but the newest <paramref name="keep"/> files of <paramref name="folder"/> that start with
    /// <paramref name="prefix"/> and end with <paramref name="extension"/> (newest by last write, then by name).
    /// A file that cannot be deleted (open elsewhere, no right) is left.
    /// </summary>
    public static void Prune(string folder, string prefix, string extension, int keep)
    {
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(folder).GetFiles(prefix + "*" + extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var old in files.OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(keep))
        {
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
