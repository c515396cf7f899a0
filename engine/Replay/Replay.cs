namespace Vantrel.Engine;

/// <summary>
/// A recorded run: what it started from, the content files it read, and how many frames of input it holds. The
/// frames stay in the file and are read again as they are played (<see cref="OpenFrames"/>).
/// </summary>
public sealed class Replay
{
    public const string Magic = "vantrel";
    public const int Version = 1;

    private readonly Func<Stream> _open;

    internal Replay(Func<Stream> open, string name)
    {
        _open = open;
        Name = name;
    }

    /// <summary>How errors name the replay: its path as given.</summary>
    public string Name { get; }

    public required int Seed { get; init; }

    /// <summary>Screen size at the start of the run, in pixels.</summary>
    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>The screen size of the first frame (a window opens at its own size before the first frame).</summary>
    public required (int Width, int Height) FirstFrameSize { get; init; }

    /// <summary>Levels the run was asked to complete before it ended, when it was asked.</summary>
    public int? Levels { get; init; }

    /// <summary>The content files the run read (paths under the content root) and their SHA-256, in the order read.</summary>
    public required IReadOnlyList<(string Path, string Sha256)> Files { get; init; }

    /// <summary>The number of frames recorded.</summary>
    public required int FrameCount { get; init; }

    /// <summary>Reads the frames from the start, one at a time; dispose it when done.</summary>
    public ReplayFrames OpenFrames() => new(new ReplayLines(_open()), Name);

    /// <summary>The first file the run read that differs in the content folder at <paramref name="root"/> (or is gone), or null.</summary>
    public string? FirstDifferentFile(string root, out string? hashNow)
    {
        foreach (var (path, hash) in Files)
        {
            hashNow = ContentFileHashes.HashOnDisk(root, path);
            if (hashNow != hash) return path;
        }
        hashNow = null;
        return null;
    }
}

/// <summary>One recorded frame: its unscaled delta, the screen size, and whether the window lost the focus before it (which opens the pause menu).</summary>
public readonly record struct ReplayFrame(float DeltaTime, int Width, int Height, bool FocusLost);
