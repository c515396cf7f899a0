namespace Vantrel.App;

/// <summary>
/// Where a window run keeps its input for a crash replay: a temporary file of its own, deleted when the run ends, so
/// that a long session's input (some 40 bytes a frame) takes no memory and no frame of play copies a grown buffer;
/// in memory only where no temporary file can be made.
/// </summary>
internal static class CrashCapture
{
    public static Stream Open()
    {
        try
        {
            // A new name of its own, never an existing file or link.
            var path = Path.Combine(Path.GetTempPath(), $"vantrel-input-{Guid.NewGuid():N}.replay");
            return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 64 * 1024, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new MemoryStream(1024 * 1024);
        }
    }
}
