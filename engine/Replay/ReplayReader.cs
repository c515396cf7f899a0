namespace Vantrel.Engine;

/// <summary>
/// Reads a replay file (docs/replay.md) defensively: only a regular file, bounded sizes counted as read, known keys
/// only and each once, valid UTF-8, every value checked. <see cref="Read"/> goes through the whole file once and keeps
/// only its header and content files; the frames are read again, one at a time, as they are played
/// (<see cref="ReplayFrames"/>), so a long replay costs no more memory than a short one. Any fault raises a
/// <see cref="ReplayFormatException"/> naming the line and the frame.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// 256 MiB, compared in Read with the file's length before its content is loaded.
    /// </summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxLineBytes = 1024 * 1024;
    public const int MaxInputsPerFrame = 4096;
    public const int MaxKeysPerFrame = 64;
    public const int MaxFiles = 100_000;
    public const int MaxFingerId = 65_535;
    public const float MaxCoordinate = 1_000_000f;
    public const float MaxDeltaTime = 10f;
    public const int MaxScreenSide = 65_536;

    /// <summary>Reads and checks the replay at the path; its frames are read again from the file as they are played.</summary>
    public static Replay Read(string path)
    {
        var node = FileNode.Of(path);
        if (node is null)
            throw new ReplayFormatException($"Cannot read the replay '{path}': {(File.Exists(path) || Directory.Exists(path) ? "it cannot be reached" : "there is no such file")}.", null);
        if (node.Value.Kind != FileNodeKind.Regular)
            throw new ReplayFormatException($"The replay '{path}' is {node.Value.KindInWords}: only a regular file can be replayed.", null);
        // Never opened when empty: where no native probe tells them apart, pipes and devices read as empty regular files.
        if (node.Value.Size == 0) throw new ReplayFormatException($"The replay '{path}' is empty (or a pipe or a device): only a regular file holding a replay can be replayed.", null);
        if (node.Value.Size > MaxFileBytes)
            throw new ReplayFormatException($"The replay '{path}' is {node.Value.Size} bytes, more than the {MaxFileBytes} a replay may have.", null);
        return Scan(() => OpenFile(path), path);
    }

    /// <summary>Parses the bytes of a replay (copied); <paramref name="name"/> names it in errors.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        var copy = bytes.ToArray();
        return Scan(() => new MemoryStream(copy, writable: false), name);
    }

    private static Stream OpenFile(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"Cannot read the replay '{path}': {e.Message}", null);
        }
    }

    /// <summary>Goes through every line once, checking it, and keeps what the replay starts from.</summary>
    private static Replay Scan(Func<Stream> open, string name)
    {
        var parser = new ReplayParser(name);
        using (var lines = new ReplayLines(open()))
        {
            while (parser.ReadLine(lines, keepFiles: true) != ReplayLineKind.None)
            {
            }
        }
        return new Replay(open, name)
        {
            Seed = parser.Seed,
            Width = parser.StartWidth,
            Height = parser.StartHeight,
            Levels = parser.Levels,
            Files = parser.Files,
            FrameCount = parser.FrameCount,
            FirstFrameSize = parser.FirstFrameSize ?? (parser.StartWidth, parser.StartHeight),
        };
    }
}
