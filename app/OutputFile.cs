using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>Checks, before any work starts, that a file asked for (a screenshot, a plot, a recording) can be written.</summary>
public static class OutputFile
{
    /// <summary>
    /// Why the file cannot be written (it is a folder, a pipe or a device, its folder cannot be made, no write access),
    /// or null. A file that is there but not a regular file is never opened: opening a pipe with no reader blocks.
    /// </summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (FileNode.Of(full) is { Kind: not FileNodeKind.Regular } node) return $"it is {node.KindInWords}, not a regular file";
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
